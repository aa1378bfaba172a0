using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;

namespace Bowline.Game.Tests.Autoplay;

/// <summary>
/// The whole game built the way the executable builds it, on a given settings store and an
/// analytics file in a folder, played by the autopilot at a fixed 1/60 s step.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public const float StepSeconds = 1f / 60f;

    private readonly Action<GameState, GameState> _onStateChanged;

    public AutoplayRun(ShippedContent content, ISettingsStore settings, string dataDirectory, int seed = 1, Func<Logger, IRemoteConfigClient>? remote = null)
    {
        Logger = new Logger(null);
        World = new World(seed, Logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        IRemoteConfigClient remoteClient = remote?.Invoke(Logger) ?? EmptyRemoteConfigClient.Instance;
        var services = new GameServicesConfig(settings, new JsonLinesAnalyticsClient(dataDirectory, Logger), remoteClient, new LoggingHaptics(Logger), new RecordingSystemBrowser(Logger));
        Scene = GameComposition.BuildScene(World, content, services);
        Statistics = RunStatistics.Of(World);
        _onStateChanged = OnStateChanged;
        Scene.GameManager.OnGameStateChanged += _onStateChanged;
    }

    public Logger Logger { get; }

    public World World { get; }

    public GameScene Scene { get; }

    public RunStatistics Statistics { get; }

    public Autopilot Pilot { get; } = new();

    public int LevelsCompleted { get; private set; }

    public int Frames { get; private set; }

    public List<int> LevelIds { get; } = new();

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
        {
            Pilot.Feed(World);
            World.Step(StepSeconds);
            Frames++;
        }

        return LevelsCompleted >= target;
    }

    private void OnStateChanged(GameState previous, GameState next)
    {
        if (next == GameState.Gameplay)
            LevelIds.Add(Scene.LevelManager.CurrentLevelUniqueID);
        if (previous == GameState.FinishSuccess && next == GameState.Menu)
            LevelsCompleted++;
    }

    public void Dispose()
    {
        Scene.GameManager.OnGameStateChanged -= _onStateChanged;
        World.Dispose();
    }
}
