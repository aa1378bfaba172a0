namespace Bowline.Game.GameFlow;

/// <summary>The player's bow's current stats, as the play screen shows them.</summary>
public interface IBowStatsSource
{
    /// <summary>Damage of one arrow.</summary>
    float BowDamage { get; }

    float BowShotsPerSecond { get; }

    /// <summary>How far the arrows fly, in world units.</summary>
    float BowRange { get; }
}
