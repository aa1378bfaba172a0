using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;

namespace Bowline.Desktop.Session;

/// <summary>The one JSON object a bounded run prints on its last line; the fields go out in the order declared.</summary>
public record RunReport
{
    public int LevelsCompleted { get; init; }

    public int LinearLevelIndex { get; init; }

    /// <summary>
    /// Empty rather than null by default, so an unfilled report serialises it as [].
    /// </summary>
    public IReadOnlyList<int> LevelIds { get; init; } = Array.Empty<int>();

    public IReadOnlyList<string> States { get; init; } = Array.Empty<string>();

    public int Frames { get; init; }

    public double SimulatedSeconds { get; init; }

    /// <summary>
    /// The main wallet's amount when the report is made, or 0 when there is no main wallet.
    /// MoneyEarned comes from the run statistics instead, so the two can differ.
    /// </summary>
    public double Balance { get; init; }

    public long MoneyEarned { get; init; }

    public int UpgradesBought { get; init; }

    public int GatesPassed { get; init; }

    public int PerksCollected { get; init; }

    public int EnemiesKilled { get; init; }

    public int BlocksBroken { get; init; }

    public int BowsCreated { get; init; }

    public int SquadSizeMax { get; init; }

    public int ErrorsLogged { get; init; }

    public int WarningsLogged { get; init; }

    /// <summary>
    /// The report of a game after <paramref name="frames"/> frames; with the frame figures when
    /// --stats measured them. The window's own log lines (<paramref name="hostWarnings"/>,
    /// <paramref name="hostErrors"/>) are not the run's and are left out.
    /// </summary>
    public static RunReport Create(ComposedGame game, int frames, FrameStatistics? stats, int hostWarnings = 0, int hostErrors = 0)
    {
        World world = game.World;
        RunStatistics s = game.Statistics;
        int linearLevelIndex;
        double balance;
        using (world.MakeCurrent())
        {
            linearLevelIndex = game.Scene.LevelManager.LinearLevelIndex;
            balance = game.GameManager.MainWallet?.CurrencyAmount ?? 0;
        }

        RunReport report = stats == null ? new RunReport() : RunReportWithStats.From(stats);
        return report with
        {
            LevelsCompleted = s.LevelsCompleted,
            LinearLevelIndex = linearLevelIndex,
            LevelIds = s.LevelIds,
            States = s.States,
            Frames = frames,
            SimulatedSeconds = Math.Round(world.Time.Time, 3),
            Balance = Math.Round(balance, 2),
            MoneyEarned = s.MoneyEarned,
            UpgradesBought = s.UpgradesBought,
            GatesPassed = s.GatesPassed,
            PerksCollected = s.PerksCollected,
            EnemiesKilled = s.EnemiesKilled,
            BlocksBroken = s.BlocksBroken,
            BowsCreated = s.BowsCreated,
            SquadSizeMax = s.SquadSizeMax,
            ErrorsLogged = world.Logger.ErrorCount - hostErrors,
            WarningsLogged = world.Logger.WarningCount - hostWarnings,
        };
    }

    /// <summary>
    /// The generated metadata for RunReport knows only that type's properties, so serialising a
    /// RunReportWithStats through it would drop the timing figures.
    /// </summary>
    public string ToJson() => this is RunReportWithStats withStats
        ? JsonSerializer.Serialize(withStats, RunReportJsonContext.Default.RunReportWithStats)
        : JsonSerializer.Serialize(this, RunReportJsonContext.Default.RunReport);
}
