namespace Bowline.Game.Player;

/// <summary>The upgrade items the player controller follows.</summary>
public enum PlayerUpgradeKind
{
    Attack = 0,
    FireRate = 1,
    FireRange = 2,
    Evolve = 3,
}
