using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Counts what happened during one run of the game, for the summary line a bounded run
/// prints. Subsystems bump their counter where the event happens; nothing reads it in play.
/// </summary>
public sealed class RunStatistics
{
    public List<int> LevelIds { get; } = new();

    public List<string> States { get; } = new();

    public int LevelsCompleted { get; set; }

    public long MoneyEarned { get; set; }

    public int UpgradesBought { get; set; }

    public int GatesPassed { get; set; }

    public int PerksCollected { get; set; }

    public int EnemiesKilled { get; set; }

    public int BlocksBroken { get; set; }

    public int BowsCreated { get; set; }

    public int SquadSizeMax { get; set; }

    /// <summary>The statistics of a world, created on first use.</summary>
    public static RunStatistics Of(World world)
    {
        RunStatistics? stats = world.GetService<RunStatistics>();
        if (stats == null)
        {
            stats = new RunStatistics();
            world.SetService(stats);
        }

        return stats;
    }

    /// <summary>The statistics of the current world, or a throwaway one outside any world.</summary>
    public static RunStatistics Current => World.Current != null ? Of(World.Current) : new RunStatistics();
}
