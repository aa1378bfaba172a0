using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Autoplay;

/// <summary>
/// The whole game on the harness, on a given settings store and an analytics file in a folder,
/// played by the autopilot.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public AutoplayRun(ShippedContent content, ISettingsStore settings, string dataDirectory, int seed = 1, Func<Logger, IRemoteConfigClient>? remote = null)
    {
        var logger = new Logger(null);
        IRemoteConfigClient remoteClient = remote?.Invoke(logger) ?? EmptyRemoteConfigClient.Instance;
        var services = new PlatformServices(settings, new JsonLinesAnalyticsClient(dataDirectory, logger), remoteClient, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));
        Harness = GameHarness.Compose(content, seed, services, logger: logger, autopilot: Pilot);
    }

    public GameHarness Harness { get; }

    public Logger Logger => Harness.Logger;

    public World World => Harness.World;

    public ComposedGame Game => Harness.Composed!;

    public GameScene Scene => Game.Scene;

    public RunStatistics Statistics => Game.Statistics;

    public Autopilot Pilot { get; } = new();

    public FrameDriver Driver => Harness.Driver;

    public int LevelsCompleted => Statistics.LevelsCompleted;

    public int Frames => Driver.Frames;

    public IReadOnlyList<int> LevelIds => Statistics.LevelIds;

    public int LinearLevelIndex
    {
        get
        {
            using World.Scope scope = World.MakeCurrent();
            return Scene.LevelManager.LinearLevelIndex;
        }
    }

    /// <summary>The shipped content, loaded once for all runs of a test class.</summary>
    public static ShippedContent LoadShipped() => GameComposition.Load(ContentPaths.ContentDirectory);

    /// <summary>Plays until <paramref name="levels"/> more levels are completed; false if the frame budget ran out first.</summary>
    public bool PlayLevels(int levels, int maxFramesPerLevel = 60 * 180)
    {
        int target = LevelsCompleted + levels;
        return Harness.StepUntil(() => LevelsCompleted >= target, maxFramesPerLevel * levels + 600);
    }

    public void Dispose() => Harness.Dispose();
}
