namespace Bowline.Game.Player;

/// <summary>The level's perk item manager as the player sees it (the perks subsystem's PerkItemManager implements it).</summary>
public interface IPerkItemCollector
{
    void SetAsCollected(IPerkItemContact perkItem);
}
