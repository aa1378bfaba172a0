namespace Bowline.Game.Autoplay;

/// <summary>What a thing ahead on the road means to the autopilot.</summary>
public enum AutopilotTargetKind
{
    /// <summary>Knocks the bow back: keep clear.</summary>
    Hazard = 0,

    /// <summary>A speed band: mildly avoided (it shortens or lengthens the time to shoot).</summary>
    SpeedBand = 1,

    /// <summary>One side of a math gate; its value says how good it is.</summary>
    GateSide = 2,

    /// <summary>A perk banner; fuller banners are worth more.</summary>
    Perk = 3,

    /// <summary>A mini-game item or money pile to run over.</summary>
    Pickup = 4,

    /// <summary>Something to stand in front of so the arrows hit it (enemies, blocks).</summary>
    ShootAt = 5,

    /// <summary>A mini-game lane; the cheapest bow wins.</summary>
    Lane = 6,
}
