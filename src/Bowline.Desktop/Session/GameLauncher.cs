using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.Input;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Replays;

namespace Bowline.Desktop.Session;

/// <summary>What the executable does for each kind of launch: validate, print the configuration, or play.</summary>
public static class GameLauncher
{
    /// <summary>Runs the launch the options describe and returns the process exit code.</summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.ValidateContent)
            return ValidateContent(options, stdout);
        if (options.PrintConfig)
            return PrintConfig(options, stdout, stderr);
        if (options.Edit)
            return Editing.EditorLauncher.Run(options, stdout, stderr);
        if (options.Replay != null)
            return Replay(options, stdout, stderr);
        return Play(options, stdout, stderr);
    }

    /// <summary>
    /// Needs no world, session or data directory lock, so it can run beside a game that is being
    /// played. The problems are this command's result and therefore go to stdout, unlike
    /// ReportContentProblems.
    /// </summary>
    private static int ValidateContent(LaunchOptions options, TextWriter stdout)
    {
        string dir = GameSession.ResolveContentDirectory(options);
        IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir);
        foreach (ContentProblem p in problems)
            stdout.WriteLine(p.ToString());
        if (problems.Count == 0)
        {
            stdout.WriteLine($"content in {dir} is sound");
            return 0;
        }

        stdout.WriteLine($"{problems.Count} problem(s) in {dir}");
        return 1;
    }

    private static int PrintConfig(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string dir = GameSession.ResolveContentDirectory(options);
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(dir, problems);
        if (content == null || problems.Count > 0)
            return ReportContentProblems(problems, stderr);

        var logger = new Logger(stderr);
        using var world = new World(options.Seed, logger);
        IRemoteConfigClient remote = options.RemoteConfig != null ? new JsonRemoteConfigClient(options.RemoteConfig, logger) : EmptyRemoteConfigClient.Instance;
        world.SetService(remote);
        GameConfigs configs = content.Gameplay.Configs.Clone();
        configs.ApplyRemoteConfig(world, ContentRules.CheckRemoteConfigs);
        stdout.WriteLine(GameConfigsLoader.ToJson(configs));
        return 0;
    }

    private static int Play(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The framework's generic code over the game's value types compiles behind the loading panel, not in the first frames that need it.
        GenericCodeWarmup.Start(typeof(World).Assembly, typeof(GameComposition).Assembly, typeof(GameLauncher).Assembly);
        // The autopilot owns the pointer; the mouse must not fight it.
        RaylibInputSource? windowInput = options.Headless ? null : new RaylibInputSource { FeedPointer = !options.Autoplay };
        // The display and OpenGL check takes a child process; it runs while the game is composed.
        Task<string?>? preflight = options.Headless ? null : Task.Run(WindowPreflight.Check);
        GameSession session;
        try
        {
            // A screenshot of the focus ring shows it as a pad's player sees it: a scripted pad joins the window's input.
            Bowline.Engine.Input.IInputSource? input = options.OpenPanel == "focus" ? new Bowline.Engine.Input.VirtualPad(windowInput) { SteerWithPad = false } : windowInput;
            session = GameSession.Create(options, stderr, input);
        }
        catch (ContentException e)
        {
            return ReportContentProblems(e.Problems, stderr);
        }
        catch (FlagValueException e)
        {
            stderr.WriteLine(LaunchOptionsParser.Usage);
            stderr.WriteLine($"bowline: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is DataDirectoryInUseException or DataDirectoryException or DataDirectoryUnusableException)
        {
            stderr.WriteLine($"bowline: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bowline: cannot use the data directory: {e.Message}");
            return 1;
        }

        GameSession disposedSession;
        using var stop = new StopSignals();
        using (session)
        {
            if (options.Headless)
            {
                while (!session.IsFinished && !stop.IsRequested)
                    session.Driver.RunFrame();
            }
            else
            {
                var host = new WindowHost();
                if (session.Watcher != null)
                    host.Overlay = (font, w, h) => WatchOverlay.Draw(font, session.WatchMessages, w, h);
                var windowOptions = new WindowOptions { Width = options.Width, Height = options.Height, ScreenshotPath = options.Screenshot, Preflight = preflight };
                var integration = new WindowIntegration(session.Game.Presentation);
                bool ran = host.Run(session.Driver, windowOptions, () => session.IsFinished || stop.IsRequested, integration);
                session.HostWarnings = host.HostWarnings;
                session.HostErrors = host.HostErrors;
                if (!ran)
                {
                    stderr.WriteLine($"bowline: {host.FailureReason}");
                    return 1;
                }
            }

            // Closed as a window close does: what follows (the summary, the flush, the store's close) is the same.
            if (stop.IsRequested)
                session.World.Logger.Write(LogLevel.Info, $"Stopped by {stop.SignalName} after {session.Frames} frames; progress is saved.", toConsole: true, toFile: true);

            // Before the report, whose percentiles sort the frame times in place.
            WriteFrameTimes(session, stderr);
            // The recording closes with the line a replay must end with (never the wall-clock figures).
            session.Recording?.Finish(session.ReplaySummary());
            if (options.IsBounded && session.OutputFailure == null)
                stdout.WriteLine(session.BuildReport().ToJson());
            disposedSession = session;
        }

        // Closing the files flushes them: a failure may show only now.
        if (disposedSession.OutputFailure != null)
        {
            stderr.WriteLine($"bowline: {disposedSession.OutputFailure}");
            return 1;
        }

        return stop.IsRequested ? stop.ExitCode : 0;
    }

    /// <summary>
    /// Plays a recording back through the same frame driver, headless or in the window, and ends
    /// with the summary line of the recorded run. Another version or other content is refused
    /// (exit 2) unless --force; --verify compares the recorded state hashes.
    /// </summary>
    private static int Replay(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<ShippedContent>? tweakContent = null)
    {
        string path = options.Replay!;
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"bowline: --replay: cannot play {path}: {e.Message}");
            return 2;
        }

        string? refusal = RefusalReason(replay.Header, GameSession.ResolveContentDirectory(options));
        if (refusal != null)
        {
            if (!options.Force)
            {
                stderr.WriteLine($"bowline: {path} {refusal}; --force plays it anyway");
                return 2;
            }

            stderr.WriteLine($"bowline: {path} {refusal}; playing it anyway (--force)");
        }

        if (!replay.IsComplete)
            stderr.WriteLine($"bowline: {path} ends after {replay.Frames.Length} frames without its closing record (the run was stopped there); playing up to there");

        GameSession session;
        try
        {
            session = GameSession.CreateReplay(options, replay, stderr, tweakContent);
        }
        catch (ContentException e)
        {
            return ReportContentProblems(e.Problems, stderr);
        }

        using (session)
        {
            if (options.Headless)
            {
                while (session.ReplayHasFrames)
                    session.RunReplayFrame();
            }
            else
            {
                var host = new WindowHost();
                var controls = new ReplayControls(session.ReplayInput!, () => session.IsFinished);
                var windowOptions = new WindowOptions { Width = options.SizeGiven ? options.Width : session.World.Screen.Width, Height = options.SizeGiven ? options.Height : session.World.Screen.Height, ScreenshotPath = options.Screenshot, Replay = controls };
                var integration = new WindowIntegration(session.Game.Presentation);
                bool ran = host.Run(session.Driver, windowOptions, () => controls.IsDone, integration);
                session.HostWarnings = host.HostWarnings;
                session.HostErrors = host.HostErrors;
                if (!ran)
                {
                    stderr.WriteLine($"bowline: {host.FailureReason}");
                    return 1;
                }

                if (controls.StopRequested)
                    stderr.WriteLine($"bowline: replay stopped at frame {session.Frames} of {replay.Frames.Length}");
            }

            ReplayVerifier verifier = session.Verifier!;
            ReplayDivergence? divergence = verifier.FirstDivergence;
            bool diverged = divergence != null;
            if (options.Verify)
            {
                stdout.WriteLine(diverged
                    ? $"verify: the replay diverges from its recording at {divergence}"
                    : $"verify: all {verifier.CheckpointsMatched} state hashes match ({verifier.CheckpointsTotal} recorded, every {replay.Header.CheckpointInterval} frames)");
            }
            else if (diverged)
                stderr.WriteLine($"bowline: the replay diverges from its recording at {divergence}");

            string summary = session.ReplaySummary();
            if (replay.Summary != null && summary != replay.Summary && session.ReplayInput!.AtEnd)
                stderr.WriteLine("bowline: the replay's summary line differs from the recorded run's: " + replay.Summary);
            stdout.WriteLine(options.Stats ? session.BuildReport().ToJson() : summary);
            return options.Verify && diverged ? 1 : 0;
        }
    }

    /// <summary>Why a recording cannot be trusted to play the same here: another version or other content; null when it can.</summary>
    public static string? RefusalReason(ReplayHeader header, string contentDirectory)
    {
        if (header.GameVersion != BuildInfo.Version)
            return $"was recorded on version {header.GameVersion}, this is version {BuildInfo.Version}";
        string? difference = ContentFingerprint.Of(contentDirectory).Difference(header.ContentFiles);
        return difference == null ? null : $"was recorded with other content ({difference})";
    }

    /// <summary>For tests: a replay whose content is changed in memory after loading (a rule changed on purpose).</summary>
    internal static int RunReplay(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<ShippedContent> tweakContent) =>
        Replay(options, stdout, stderr, tweakContent);

    /// <summary>With --stats and BOWLINE_FRAME_TIMES=FILE, each gameplay frame's game-step time goes to FILE (finding the slow frames).</summary>
    private static void WriteFrameTimes(GameSession session, TextWriter stderr)
    {
        string? path = Environment.GetEnvironmentVariable("BOWLINE_FRAME_TIMES");
        // The session creates a recorder only when Stats is set, so the environment variable has
        // no effect by itself.
        FrameRecorder? recorder = session.Driver.Recorder;
        if (string.IsNullOrEmpty(path) || recorder == null)
            return;
        // The frame times are an extra: failing to write them is reported, but the run still
        // prints its report and returns 0.
        try
        {
            using var writer = new StreamWriter(path);
            recorder.WriteFrameTimes(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bowline: could not write the frame times to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exit code along with printing, so that PrintConfig and Play can end with a
    /// single return.
    /// </summary>
    private static int ReportContentProblems(IReadOnlyList<ContentProblem> problems, TextWriter stderr)
    {
        stderr.WriteLine($"bowline: the game's content is invalid ({problems.Count} problem(s)):");
        foreach (ContentProblem p in problems)
            stderr.WriteLine("  " + p);
        return 1;
    }
}
