namespace Bowline.Game.GameFlow;

/// <summary>What the game flow needs from the upgrades controller (the economy's UpgradesController implements it).</summary>
public interface IGameplayUpgrades
{
    /// <summary>The income upgrade's current effect, a multiplier on every money reward.</summary>
    float IncomeEffect { get; }

    void Initialize(IMainWallet? wallet);

    void ApplyRemoteConfig();

    /// <summary>The settings store was emptied: every item is back at its first level; tell its listeners.</summary>
    void NotifySaveDataDeleted()
    {
    }

    /// <summary>(upgrade item, readable level index) after each purchase.</summary>
    event Action<object, int>? OnItemUpgraded;
}
