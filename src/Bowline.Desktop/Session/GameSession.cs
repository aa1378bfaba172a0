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
using Bowline.Game.Replays;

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
    private readonly Action _onInputSampled;
    private bool _hadFocus = true;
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
        _onInputSampled = OnInputSampled;
        Driver.InputSampled += _onInputSampled;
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

    /// <summary>The recording of this run (--record, or the window's flight recorder); null when none is made.</summary>
    public ReplayWriter? Recording { get; private set; }

    /// <summary>The recorded frames a replay session plays; null for a new run.</summary>
    public ReplayInputSource? ReplayInput { get; private set; }

    /// <summary>Checks a replay against the state hashes recorded with it; null for a new run.</summary>
    public ReplayVerifier? Verifier { get; private set; }

    /// <summary>True while a replay has frames left and the run has not ended by itself.</summary>
    public bool ReplayHasFrames => ReplayInput != null && !ReplayInput.AtEnd && !IsFinished;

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

        IReadOnlyList<SettingEntry> startValues = store.Snapshot();
        var world = new World(options.Seed, logger);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        var choices = new LaunchChoices { DebugOptionsPanel = options.Debug, PeakLoad = options.PeakLoad };
        ComposedGame game = GameComposition.Build(world, content, services, choices);
        var session = new GameSession(options, game, input, store, trace, dataLock);
        // A --watch run reloads content as it goes, which a recording could not play back.
        string? recordPath = options.Record ?? (options.Headless || options.Watch ? null : FlightRecorder.Prepare(dataDir, console));
        if (recordPath != null)
        {
            try
            {
                ReplayHeader header = RecordingHeader(options, content.Directory, startValues, services.RemoteConfig);
                session.Recording = ReplayWriter.Create(recordPath, header);
                session.Driver.Tap = session.Recording;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (options.Record != null)
                {
                    session.Dispose();
                    throw new FlagValueException("--record", $"cannot write {options.Record}: {e.Message}");
                }

                // The flight recorder is a convenience: a run is never refused for it.
                console.WriteLine($"bowline: this run is not being recorded ({e.Message})");
            }
        }

        return session;
    }

    /// <summary>
    /// Sets up a replay of <paramref name="replay"/>: the recorded seed, launch choices, stored
    /// values (in memory: the player's save is never touched) and remote values, its frames as the
    /// input and a verifier of its state hashes. <paramref name="tweakContent"/> changes the loaded
    /// content before the game is built (tests change a rule with it).
    /// </summary>
    public static GameSession CreateReplay(LaunchOptions options, ReplayFile replay, TextWriter console, Action<ShippedContent>? tweakContent = null)
    {
        ReplayHeader h = replay.Header;
        var recorded = new LaunchOptions
        {
            Headless = options.Headless,
            Stats = options.Stats,
            ContentDir = options.ContentDir,
            Screenshot = options.Screenshot,
            Seed = h.Seed,
            Debug = h.Debug,
            PeakLoad = h.PeakLoad,
            Levels = h.Levels,
            Frames = h.Frames,
            ShotWhen = h.ShotWhen,
            OpenPanel = h.OpenPanel,
            Width = options.SizeGiven ? options.Width : Math.Max(1, h.Width),
            Height = options.SizeGiven ? options.Height : Math.Max(1, h.Height),
        };

        var logger = new Logger(console) { CaptureLimit = 256 };
        ShippedContent content = GameComposition.Load(ResolveContentDirectory(options));
        tweakContent?.Invoke(content);
        var store = new InMemorySettingsStore(logger);
        ReplaySetting.Restore(h.Settings, store);
        var services = new PlatformServices(
            store,
            new RecordingAnalyticsClient(),
            h.RemoteConfig != null ? JsonRemoteConfigClient.FromText(h.RemoteConfig, "the recorded remote configuration", logger) : EmptyRemoteConfigClient.Instance,
            new LoggingHaptics(logger),
            new RecordingSystemBrowser(logger));

        var world = new World(h.Seed, logger);
        world.Screen.Width = Math.Max(1, h.Width);
        world.Screen.Height = Math.Max(1, h.Height);
        var choices = new LaunchChoices { DebugOptionsPanel = h.Debug, PeakLoad = h.PeakLoad };
        ComposedGame game = GameComposition.Build(world, content, services, choices);
        var input = new ReplayInputSource(replay.Frames);
        var session = new GameSession(recorded, game, input, null, null, null)
        {
            ReplayInput = input,
            Verifier = new ReplayVerifier(replay.Checkpoints),
        };
        session.Driver.Tap = session.Verifier;
        return session;
    }

    /// <summary>Runs the next recorded frame with its recorded step time.</summary>
    public void RunReplayFrame() => Driver.RunFrame(ReplayInput!.NextDeltaTime);

    private static ReplayHeader RecordingHeader(LaunchOptions options, string contentDirectory, IReadOnlyList<SettingEntry> startValues, IRemoteConfigClient remote)
    {
        ContentFingerprint content = ContentFingerprint.Of(contentDirectory);
        List<ReplaySetting> settings = ReplaySetting.From(startValues);
        return new ReplayHeader
        {
            GameVersion = BuildInfo.Version,
            Seed = options.Seed,
            ContentHash = content.Combined,
            ContentFiles = content.Files,
            SettingsHash = ReplaySetting.HashOf(settings),
            Settings = settings,
            RemoteConfig = (remote as JsonRemoteConfigClient)?.Document,
            Debug = options.Debug,
            PeakLoad = options.PeakLoad,
            Autoplay = options.Autoplay,
            Levels = options.Levels,
            Frames = options.Frames,
            ShotWhen = options.ShotWhen,
            OpenPanel = options.OpenPanel,
            Width = options.Width,
            Height = options.Height,
            RecordedAtUtc = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The summary a bounded run prints on its last line.</summary>
    public RunReport BuildReport() => RunReport.Create(Game, Frames, Driver.Recorder?.Summarize(), HostWarnings, HostErrors);

    /// <summary>The summary without the wall-clock figures: what a recording closes with and a replay must match.</summary>
    public string ReplaySummary() => RunReport.Create(Game, Frames, null, HostWarnings, HostErrors).ToJson();

    /// <summary>Log lines of the window itself, kept out of the summary (<see cref="Hosting.WindowHost.HostWarnings"/>).</summary>
    public int HostWarnings { get; set; }

    public int HostErrors { get; set; }

    private void OnFrameEnded()
    {
        _showcase?.Update(Game, Driver.Input);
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

    // The window's focus (or a replay's) reaches the game before the frame steps; losing it pauses.
    private void OnInputSampled()
    {
        bool focused = World.Input.HasFocus;
        if (focused == _hadFocus)
            return;
        _hadFocus = focused;
        using (World.MakeCurrent())
            Game.Presentation.PauseController.SetFocus(focused);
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
        Driver.InputSampled -= _onInputSampled;
        Game.GameManager.OnGameStateChanged -= _onStateChanged;
        if (Driver.Recorder != null)
            Driver.Recorder.Untrack(Game.GameManager);
        World.Dispose();
        // The last writes reach the file (and the trace) before the trace closes.
        _settingsStore?.Flush();
        _trace?.Dispose();
        _soak?.Dispose();
        Recording?.Dispose();
        _settingsStore?.Dispose();
        World.Logger.CloseFile();
        _dataLock?.Dispose();
    }
}
