using System.Runtime.InteropServices;
using Bowline.Desktop.CommandLine;
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

namespace Bowline.Desktop.Session;

/// <summary>
/// One launch of the game: its services on the data directory, its content, the composed game
/// and the frame driver that runs it, and the bookkeeping of a bounded run (when to stop, what
/// to report). Hosts call <see cref="FrameDriver.RunFrame"/> on <see cref="Driver"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly SqliteSettingsStore? _settingsStore;
    private readonly CommitTrace? _trace;
    private readonly DataDirectoryLock? _dataLock;
    private readonly ShowcaseDriver? _showcase;
    private readonly SoakReport? _soak;
    private readonly Action<GameState, GameState> _onStateChanged;
    private readonly Action _onFrameEnded;
    private readonly System.Diagnostics.Stopwatch _watchClock = System.Diagnostics.Stopwatch.StartNew();
    private long _nextWatchMs;

    private GameSession(LaunchOptions options, ComposedGame game, IInputSource? input, SqliteSettingsStore? store, CommitTrace? trace, DataDirectoryLock? dataLock)
    {
        _options = options;
        Game = game;
        _settingsStore = store;
        _trace = trace;
        _dataLock = dataLock;
        _soak = options.SoakReport != null ? new SoakReport(options.SoakReport) : null;
        _showcase = ShowcaseDriver.Parse(options.ShotWhen, options.OpenPanel);
        // Bounded: past a reservoir's size the frame times are a sample, so --stats may run without an end.
        FrameRecorder? recorder = options.Stats ? new FrameRecorder(keepFrameTimes: true) : null;
        recorder?.Track(game.GameManager);
        Driver = new FrameDriver(game.World, input, options.Autoplay ? new Autopilot() : null, recorder);
        _onStateChanged = OnStateChanged;
        game.GameManager.OnGameStateChanged += _onStateChanged;
        _onFrameEnded = OnFrameEnded;
        Driver.FrameEnded += _onFrameEnded;
        if (options.Watch)
            Watcher = new ContentReloader(ResolveContentDirectory(options));
    }

    /// <summary>--watch: reloads changed content at the menu; null without the flag.</summary>
    public ContentReloader? Watcher { get; }

    /// <summary>What the window shows after a reload: the checker's problems, or the files that need a restart.</summary>
    public IReadOnlyList<string> WatchMessages { get; private set; } = Array.Empty<string>();

    public ComposedGame Game { get; }

    public FrameDriver Driver { get; }

    public World World => Game.World;

    public GameScene Scene => Game.Scene;

    public RunStatistics Statistics => Game.Statistics;

    public int Frames => Driver.Frames;

    /// <summary>Why a file the run was asked to write cannot be written (the run then ends with exit 1), or null.</summary>
    public string? OutputFailure => _trace?.Failure ?? _soak?.Failure;

    /// <summary>True once a bounded run has done what it was asked, or a file it must write has failed.</summary>
    public bool IsFinished =>
        OutputFailure != null ||
        (_showcase != null && _showcase.IsDone) ||
        (_options.Frames.HasValue && Frames >= _options.Frames.Value) ||
        (_options.Levels.HasValue && Statistics.LevelsCompleted >= _options.Levels.Value);

    /// <summary>The content folder: --content, else the one shipped next to the executable.</summary>
    public static string ResolveContentDirectory(LaunchOptions options) =>
        options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Sets up everything, with <paramref name="input"/> the host's input (the window's mouse and
    /// keys; null without a window); throws with a one-line reason when the game cannot start.
    /// </summary>
    public static GameSession Create(LaunchOptions options, TextWriter console, IInputSource? input = null)
    {
        // The executable reads only the counts; a short capture keeps a long session's heap flat.
        var logger = new Logger(console) { CaptureLimit = 256 };
        string dataDir;
        string? moveReport;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir, out moveReport);
        }
        catch (Exception e) when (e is (IOException and not DataDirectoryException) or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (options.DataDir != null)
                throw new FlagValueException("--data-dir", $"cannot use the data directory {options.DataDir}: {e.Message}");
            string location = DataDirectory.Locate(null, Environment.GetEnvironmentVariable, DataDirectory.HomeDirectory(Environment.GetEnvironmentVariable), DataDirectory.CurrentPlatform);
            throw new DataDirectoryUnusableException($"cannot use the default data folder {location}: {e.Message.TrimEnd('.')}; choose another with --data-dir DIR");
        }

        ShippedContent content = GameComposition.Load(ResolveContentDirectory(options));

        DataDirectoryLock dataLock = DataDirectoryLock.TryAcquire(dataDir, out string lockProblem) ?? throw new DataDirectoryInUseException(lockProblem);
        logger.OpenFile(Path.Combine(dataDir, "bowline.log"));
        // What a bug report needs first: which build, on what, where.
        logger.Note($"Bowline {BuildInfo.Version} started: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, data folder {dataDir}");
        if (moveReport != null)
            logger.Note(moveReport, toConsole: true);
        var store = new SqliteSettingsStore(dataDir, logger);
        CommitTrace? trace;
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

        var services = new PlatformServices(
            store,
            new JsonLinesAnalyticsClient(dataDir, logger),
            options.RemoteConfig != null ? new JsonRemoteConfigClient(options.RemoteConfig, logger) : EmptyRemoteConfigClient.Instance,
            new LoggingHaptics(logger),
            new SystemBrowser(logger));

        var world = new World(options.Seed, logger);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        var choices = new LaunchChoices { DebugOptionsPanel = options.Debug, PeakLoad = options.PeakLoad };
        ComposedGame game = GameComposition.Build(world, content, services, choices);
        return new GameSession(options, game, input, store, trace, dataLock);
    }

    /// <summary>The summary a bounded run prints on its last line.</summary>
    public RunReport BuildReport() => RunReport.Create(Game, Frames, Driver.Recorder?.Summarize());

    private void OnFrameEnded()
    {
        _showcase?.Update(Game);
        if (Watcher != null)
            Watch(Watcher);
    }

    // A look at the files about once a second, only at the menu: play is never slowed or changed by it.
    private void Watch(ContentReloader watcher)
    {
        if (Game.GameManager.CurrentGameState != GameState.Menu || _watchClock.ElapsedMilliseconds < _nextWatchMs)
            return;
        _nextWatchMs = _watchClock.ElapsedMilliseconds + 1000;
        if (!watcher.HasChanged())
            return;
        bool reloaded = watcher.TryReload(Game);
        var messages = new List<string>();
        if (watcher.Problems.Count > 0)
        {
            messages.Add($"The content changed on disk but has {watcher.Problems.Count} problem(s); the game goes on with what it had:");
            foreach (ContentProblem p in watcher.Problems)
                messages.Add(p.ToString());
        }
        else if (reloaded)
        {
            World.Logger.Info("--watch: reloaded the levels from the content folder");
        }

        if (watcher.NeedRestart.Count > 0)
            messages.Add($"Changed: {string.Join(", ", watcher.NeedRestart)}: these apply at the next launch (levels reload at the menu).");
        foreach (string m in messages)
            World.Logger.Warning("--watch: " + m);
        WatchMessages = messages;
    }

    private void OnStateChanged(GameState previous, GameState next)
    {
        if (next == GameState.Gameplay && _options.PeakLoad)
            PeakLoadScenario.Apply(World, Scene.GameplayController);
        if (previous == GameState.FinishSuccess && next == GameState.Menu)
            _soak?.Sample(World, Statistics.LevelsCompleted, Frames);
        if (next == GameState.Menu)
        {
            // A level's build leaves the young generations full of objects that live as long as
            // the level. Left alone, they are copied by the first collection of play, a few
            // seconds in (about 5 ms in one frame at the busiest level); collected now, that work
            // lands on the level's build, behind the menu.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
    }

    public void Dispose()
    {
        Driver.FrameEnded -= _onFrameEnded;
        Game.GameManager.OnGameStateChanged -= _onStateChanged;
        if (Driver.Recorder != null)
            Driver.Recorder.Untrack(Game.GameManager);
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
