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
/// The whole game built the way the executable builds it, on a given settings store and an
/// analytics file in a folder, played by the autopilot through the frame driver at a fixed 1/60 s step.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public AutoplayRun(ShippedContent content, ISettingsStore settings, string dataDirectory, int seed = 1, Func<Logger, IRemoteConfigClient>? remote = null)
    {
        Logger = new Logger(null);
        World = new World(seed, Logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        IRemoteConfigClient remoteClient = remote?.Invoke(Logger) ?? EmptyRemoteConfigClient.Instance;
        var services = new PlatformServices(settings, new JsonLinesAnalyticsClient(dataDirectory, Logger), remoteClient, new LoggingHaptics(Logger), new RecordingSystemBrowser(Logger));
        Game = GameComposition.Build(World, content, services);
        Driver = new FrameDriver(World, autopilot: Pilot);
    }

    public Logger Logger { get; }

    public World World { get; }

    public ComposedGame Game { get; }

    public GameScene Scene => Game.Scene;

    public RunStatistics Statistics => Game.Statistics;

    public Autopilot Pilot { get; } = new();

    public FrameDriver Driver { get; }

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
        int budget = maxFramesPerLevel * levels + 600;
        for (int i = 0; i < budget && LevelsCompleted < target; i++)
            Driver.RunFrame();

        return LevelsCompleted >= target;
    }

    public void Dispose() => World.Dispose();
}
