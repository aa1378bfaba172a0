using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.Input;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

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
        return Play(options, stdout, stderr);
    }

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
        // The autopilot owns the pointer; the mouse must not fight it.
        RaylibInputSource? windowInput = options.Headless ? null : new RaylibInputSource { FeedPointer = !options.Autoplay };
        // The display and OpenGL check takes a child process; it runs while the game is composed.
        Task<string?>? preflight = options.Headless ? null : Task.Run(WindowPreflight.Check);
        GameSession session;
        try
        {
            session = GameSession.Create(options, stderr, windowInput);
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
        catch (Exception e) when (e is DataDirectoryInUseException or DataDirectoryException)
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
        using (session)
        {
            if (options.Headless)
            {
                while (!session.IsFinished)
                    session.Driver.RunFrame();
            }
            else
            {
                var host = new WindowHost();
                var windowOptions = new WindowOptions { Width = options.Width, Height = options.Height, ScreenshotPath = options.Screenshot, Preflight = preflight };
                var integration = new WindowIntegration(session.World, session.Game.Presentation);
                if (!host.Run(session.Driver, windowOptions, () => session.IsFinished, integration))
                {
                    stderr.WriteLine($"bowline: {host.FailureReason}");
                    return 1;
                }
            }

            // Before the report, whose percentiles sort the frame times in place.
            WriteFrameTimes(session, stderr);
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

        return 0;
    }

    /// <summary>With --stats and BOWLINE_FRAME_TIMES=FILE, each gameplay frame's game-step time goes to FILE (finding the slow frames).</summary>
    private static void WriteFrameTimes(GameSession session, TextWriter stderr)
    {
        string? path = Environment.GetEnvironmentVariable("BOWLINE_FRAME_TIMES");
        FrameRecorder? recorder = session.Driver.Recorder;
        if (string.IsNullOrEmpty(path) || recorder == null)
            return;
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

    private static int ReportContentProblems(IReadOnlyList<ContentProblem> problems, TextWriter stderr)
    {
        stderr.WriteLine($"bowline: the game's content is invalid ({problems.Count} problem(s)):");
        foreach (ContentProblem p in problems)
            stderr.WriteLine("  " + p);
        return 1;
    }
}
