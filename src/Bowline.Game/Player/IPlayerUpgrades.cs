namespace Bowline.Game.Player;

/// <summary>The upgrades controller as the player sees it (the economy's UpgradesController implements it next to IGameplayUpgrades).</summary>
public interface IPlayerUpgrades
{
    IPlayerUpgradeItem? GetUpgradeItem(PlayerUpgradeKind kind);
}
