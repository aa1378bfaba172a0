namespace Bowline.Game.Player;

/// <summary>Marks the perk banner the player collects by running into it (the perks subsystem's PerkItem implements it).</summary>
public interface IPerkItemContact
{
}
