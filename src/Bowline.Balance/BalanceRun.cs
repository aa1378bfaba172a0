using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;

namespace Bowline.Balance;

/// <summary>
/// One skill playing levels 1..N in order from a fresh save, in a world of its own (in-memory
/// services, the world seeded with the run's seed), stepped by the game's own frame driver.
/// Safe to run on any thread: the world is made current only on the thread that steps it.
/// </summary>
public sealed class BalanceRun
{
    /// <summary>Game time a single level may take before the run is given up as stuck.</summary>
    public const double MaxSecondsPerLevel = 600;

    public BalanceRun(string skill, int seed, int levels)
    {
        Skill = skill;
        Seed = seed;
        Levels = levels;
    }

    public string Skill { get; }

    public int Seed { get; }

    public int Levels { get; }

    public IReadOnlyList<BalanceLevelSample> Samples { get; private set; } = Array.Empty<BalanceLevelSample>();

    public int Frames { get; private set; }

    public int ErrorsLogged { get; private set; }

    public string? FirstError { get; private set; }

    /// <summary>
    /// Plays until the level after the last one starts, so the shopping after the last level is
    /// counted too; <paramref name="onLevel"/> is told after each settled level. Throws when the game gets stuck.
    /// </summary>
    public void Play(string contentDirectory, Action? onLevel = null)
    {
        AutopilotSkill skill = AutopilotSkill.FromName(Skill, Seed) ?? throw new ArgumentException($"unknown skill '{Skill}'");
        ShippedContent content = GameComposition.Load(contentDirectory);
        var logger = new Logger(null) { CaptureLimit = 64 };
        logger.OnLogged += e =>
        {
            if (e.Level == LogLevel.Error)
                FirstError ??= e.Message;
        };
        using var world = new World(Seed, logger);
        // The recorder reads the game between steps; this thread's current world is the run's own.
        using World.Scope current = world.MakeCurrent();
        ComposedGame game = GameComposition.Build(world, content, PlatformServices.InMemory(logger));
        var recorder = new BalanceLevelRecorder(game);
        var driver = new FrameDriver(world, autopilot: new Autopilot(skill));
        int settled = 0;
        double limit = MaxSecondsPerLevel;
        while (recorder.LevelsSettled < Levels)
        {
            recorder.BeforeStep();
            driver.RunFrame();
            recorder.AfterStep(FrameDriver.FixedStepSeconds);
            if (recorder.LevelsSettled > settled)
            {
                settled = recorder.LevelsSettled;
                limit = world.Time.Time + MaxSecondsPerLevel;
                onLevel?.Invoke();
            }

            if (world.Time.Time > limit)
                throw new InvalidOperationException($"{Skill} seed {Seed}: level {recorder.Samples.Count + 1} did not end within {MaxSecondsPerLevel} game seconds");
        }

        recorder.Finish();
        recorder.Detach();
        Samples = recorder.Samples;
        Frames = driver.Frames;
        ErrorsLogged = logger.ErrorCount;
    }
}
