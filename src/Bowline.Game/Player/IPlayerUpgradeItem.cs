namespace Bowline.Game.Player;

/// <summary>An upgrade item as the player sees it (the economy's upgrade items implement it).</summary>
public interface IPlayerUpgradeItem
{
    float Effect { get; }

    int EffectAsInt { get; }

    /// <summary>(item, readable level) after a purchase.</summary>
    event Action<IPlayerUpgradeItem, int>? OnUpgraded;
}
