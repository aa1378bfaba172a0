using System.Diagnostics;
using Bowline.Desktop.CommandLine;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Composition;

namespace Bowline.Desktop.Session;

/// <summary>
/// One launch of the game: its services on the data directory, its content, the world and
/// the scene, and the bookkeeping of a bounded run (when to stop, what to report). Hosts call
/// <see cref="BeforeStep"/> and <see cref="AfterStep"/> around every world step.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Frames of each level skipped before allocation is counted (warm-up, level build).</summary>
    public const int WarmupFramesPerLevel = 60;

    private readonly LaunchOptions _options;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Stopwatch _stepWatch = new();
    private readonly List<double> _updateMs;
    private readonly List<double> _drawMs;
    private readonly List<bool> _frameIsGameplay;
    private readonly List<double> _levelBuildMs = new();
    private readonly SqliteSettingsStore? _settingsStore;
    private CommitTrace? _trace;
    private DataDirectoryLock? _dataLock;
    private ShowcaseDriver? _showcase;
    private SoakReport? _soak;
    private readonly Action<GameState, GameState> _onStateChanged;
    private GameState _state;
    private int _gameplayFrame;
    private long _allocatedInGameplay;
    private int _measuredGameplayFrames;
    private int _gen0InGameplay;
    private long _allocBefore;
    private int _gen0Before;
    private double _loadingEnteredMs = -1;
    private double _startupMs = -1;
    private bool _menuEnteredThisFrame;
    private bool _levelBuiltThisFrame;
    private bool _measuringThisFrame;
    private bool _gameplayAtFrameStart;
    private int _drawsRecorded;

    private GameSession(LaunchOptions options, World world, GameScene scene, SqliteSettingsStore? store)
    {
        _options = options;
        _updateMs = new List<double>(options.Stats ? 1 << 16 : 0);
        _drawMs = new List<double>(options.Stats ? 1 << 16 : 0);
        _frameIsGameplay = new List<bool>(options.Stats ? 1 << 16 : 0);
        World = world;
        Scene = scene;
        _settingsStore = store;
        Statistics = RunStatistics.Of(world);
        _onStateChanged = OnStateChanged;
        scene.GameManager.OnGameStateChanged += _onStateChanged;
    }

    public World World { get; }

    public GameScene Scene { get; }

    public RunStatistics Statistics { get; }

    public IFrameInput? Input { get; set; }

    public int Frames { get; private set; }

    /// <summary>True once a bounded run has done what it was asked.</summary>
    public bool IsFinished =>
        (_showcase != null && _showcase.IsDone(this)) ||
        (_options.Frames.HasValue && Frames >= _options.Frames.Value) ||
        (_options.Levels.HasValue && Statistics.LevelsCompleted >= _options.Levels.Value);

    /// <summary>The content folder: --content, else the one shipped next to the executable.</summary>
    public static string ResolveContentDirectory(LaunchOptions options) =>
        options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Sets up everything; throws with a one-line reason when the game cannot start.</summary>
    public static GameSession Create(LaunchOptions options, TextWriter console)
    {
        // The executable reads only the counts; a short capture keeps a long session's heap flat.
        var logger = new Logger(console) { CaptureLimit = 256 };
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new FlagValueException("--data-dir", $"cannot use the data directory {options.DataDir ?? "(default)"}: {e.Message}");
        }

        ShippedContent content = GameComposition.Load(ResolveContentDirectory(options));

        DataDirectoryLock? dataLock = DataDirectoryLock.TryAcquire(dataDir, out string lockProblem) ?? throw new DataDirectoryInUseException(lockProblem);
        logger.OpenFile(Path.Combine(dataDir, "bowline.log"));
        var store = new SqliteSettingsStore(dataDir, logger);
        CommitTrace? trace = null;
        try
        {
            trace = options.CommitTrace != null ? new CommitTrace(options.CommitTrace, store, options.CommitTracePause) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            store.Dispose();
            dataLock.Dispose();
            logger.CloseFile();
            throw new FlagValueException("--commit-trace", $"cannot write {options.CommitTrace}: {e.Message}");
        }

        var services = new GameServicesConfig(
            store,
            new JsonLinesAnalyticsClient(dataDir, logger),
            options.RemoteConfig != null ? new JsonRemoteConfigClient(options.RemoteConfig, logger) : EmptyRemoteConfigClient.Instance,
            new LoggingHaptics(logger),
            new SystemBrowser(logger));

        var world = new World(options.Seed, logger);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        if (options.PeakLoad)
            PeakLoadScenario.SelectBusiestLevel(content.Game, store);
        GameScene scene = GameComposition.BuildScene(world, content, services);
        if (options.Debug)
            content.Game.Configs.EnableDebugOptionsPanel = true;
        SoakReport? soak = options.SoakReport != null ? new SoakReport(options.SoakReport) : null;
        return new GameSession(options, world, scene, store) { _trace = trace, _soak = soak, _dataLock = dataLock, _showcase = ShowcaseDriver.Parse(options.ShotWhen, options.OpenPanel) };
    }

    public void BeforeStep()
    {
        Input?.Feed(World);
        _gameplayAtFrameStart = _state == GameState.Gameplay;
        _measuringThisFrame = _state == GameState.Gameplay && _gameplayFrame >= WarmupFramesPerLevel;
        if (_measuringThisFrame)
        {
            _gen0Before = GC.CollectionCount(0);
            _allocBefore = GC.GetAllocatedBytesForCurrentThread();
        }

        _stepWatch.Restart();
    }

    /// <summary>Called right after the world stepped.</summary>
    public void AfterStep()
    {
        double updateMs = _stepWatch.Elapsed.TotalMilliseconds;
        if (_measuringThisFrame)
        {
            _allocatedInGameplay += GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
            _gen0InGameplay += GC.CollectionCount(0) - _gen0Before;
            _measuredGameplayFrames++;
        }

        if (_state == GameState.Gameplay)
            _gameplayFrame++;

        if (_menuEnteredThisFrame)
        {
            // The frame that left the loading panel did the real start-up work (remote pass, level build).
            _startupMs = _loadingEnteredMs + updateMs;
            _menuEnteredThisFrame = false;
        }
        else if (_levelBuiltThisFrame)
        {
            // Swapping levels between plays: the old level goes, the next one and its scenery are built.
            _levelBuildMs.Add(updateMs);
        }

        _levelBuiltThisFrame = false;
        Frames++;
        // Kept only when asked for: a long run must not grow a list per frame.
        if (_options.Stats)
        {
            _frameIsGameplay.Add(_gameplayAtFrameStart);
            if (_gameplayAtFrameStart)
                _updateMs.Add(updateMs);
        }
    }

    /// <summary>The host's drawing time of the next frame, in frame order (one draw per step).</summary>
    public void RecordDraw(double drawMs)
    {
        int frame = _drawsRecorded++;
        if (_options.Stats && frame < _frameIsGameplay.Count && _frameIsGameplay[frame])
            _drawMs.Add(drawMs);
    }

    public RunReport BuildReport()
    {
        var report = new RunReport
        {
            LevelsCompleted = Statistics.LevelsCompleted,
            LevelIds = Statistics.LevelIds,
            States = Statistics.States,
            Frames = Frames,
            SimulatedSeconds = World.Time.Time,
            MoneyEarned = Statistics.MoneyEarned,
            UpgradesBought = Statistics.UpgradesBought,
            GatesPassed = Statistics.GatesPassed,
            PerksCollected = Statistics.PerksCollected,
            EnemiesKilled = Statistics.EnemiesKilled,
            BlocksBroken = Statistics.BlocksBroken,
            BowsCreated = Statistics.BowsCreated,
            SquadSizeMax = Statistics.SquadSizeMax,
            ErrorsLogged = World.Logger.ErrorCount,
            WarningsLogged = World.Logger.WarningCount,
        };
        using (World.MakeCurrent())
        {
            report.LinearLevelIndex = Scene.LevelManager.LinearLevelIndex;
            report.Balance = Scene.GameManager.MainWallet?.CurrencyAmount ?? 0;
        }

        if (_options.Stats)
        {
            report.Stats = new FrameStatistics
            {
                WallSeconds = _wall.Elapsed.TotalSeconds,
                StartupMs = _startupMs < 0 ? double.NaN : _startupMs,
                UpdateMsP50 = FrameStatistics.Percentile(_updateMs, 50),
                UpdateMsP99 = FrameStatistics.Percentile(_updateMs, 99),
                UpdateMsMax = _updateMs.Count == 0 ? 0 : Max(_updateMs),
                HasDraw = _drawMs.Count > 0,
                DrawMsP50 = FrameStatistics.Percentile(_drawMs, 50),
                DrawMsP99 = FrameStatistics.Percentile(_drawMs, 99),
                LevelBuildMsMax = _levelBuildMs.Count == 0 ? double.NaN : Max(_levelBuildMs),
                AllocatedBytesPerFrame = _measuredGameplayFrames == 0 ? 0 : (double)_allocatedInGameplay / _measuredGameplayFrames,
                Gen0Collections = _gen0InGameplay,
            };
        }

        return report;
    }

    private static double Max(List<double> values)
    {
        double max = double.MinValue;
        for (int i = 0; i < values.Count; i++)
            max = Math.Max(max, values[i]);
        return max;
    }

    private void OnStateChanged(GameState previous, GameState next)
    {
        Statistics.States.Add(next.ToString());
        if (next == GameState.Loading && _loadingEnteredMs < 0)
            _loadingEnteredMs = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        if (next == GameState.Menu && _startupMs < 0 && _loadingEnteredMs >= 0)
            _menuEnteredThisFrame = true;
        if (next == GameState.Menu)
            _levelBuiltThisFrame = true;

        if (next == GameState.Gameplay)
        {
            _gameplayFrame = 0;
            Statistics.LevelIds.Add(Scene.LevelManager.CurrentLevelUniqueID);
            if (_options.PeakLoad)
                PeakLoadScenario.Apply(World, Scene.GameplayController);
        }

        if (previous == GameState.FinishSuccess && next == GameState.Menu)
        {
            Statistics.LevelsCompleted++;
            _soak?.Sample(World, Statistics.LevelsCompleted, Frames);
        }
        _state = next;
    }

    public void Dispose()
    {
        Scene.GameManager.OnGameStateChanged -= _onStateChanged;
        World.Dispose();
        // The last writes reach the file (and the trace) before the trace closes.
        _settingsStore?.Flush();
        _trace?.Dispose();
        _soak?.Dispose();
        _settingsStore?.Dispose();
        World.Logger.CloseFile();
        _dataLock?.Dispose();
    }
}
