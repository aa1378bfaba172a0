/*
 * Turns the command line into one action and its outcome into the process exit code. Main deals
 * with the OpenGL probe child first, then wraps both console streams and hands them to Run, which
 * goes through help, version, the open-file limit, icon export, window self-test and at last the
 * game. Back in Main, a failure held by either writer can still override the code Run returned.
 * Describe words the exceptions, and ReportFailure prints the reason.
 */
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.SelfTest;

namespace Bowline.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 success, 1 any failure with a one-line reason (unwritable output included),
    /// 2 a bad flag; a stop by SIGHUP, SIGINT or SIGTERM ends with 128 + the signal's number.
    /// </summary>
    public static int Main(string[] args)
    {
        // The window's OpenGL check runs in a child of the game (see WindowPreflight).
        if (args.Length == 2 && args[0] == GlxProbe.ChildFlag)
            return GlxProbe.RunAsChild(args[1]);
        // Must come before the writers below: Console.Out and Console.Error keep the stream they
        // were first opened on.
        if (OperatingSystem.IsWindows())
            WindowsConsole.AttachToParent();
        var stdout = new FailSafeWriter(Console.Out, "standard output");
        var stderr = new FailSafeWriter(Console.Error, "standard error");
        Console.SetOut(stdout);
        Console.SetError(stderr);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // A background thread's fault still ends as a failure with a reason, not an abort.
            ReportFailure(stdout, stderr, $"unexpected failure: {Describe(e.ExceptionObject as Exception)}");
            Environment.Exit(1);
        };

        int code;
        try
        {
            code = Run(args, stdout, stderr);
        }
        catch (Exception e)
        {
            ReportFailure(stdout, stderr, $"unexpected failure: {Describe(e)}");
            return 1;
        }

        string? failure = stdout.Failure ?? stderr.Failure;
        if (failure == null)
            return code;
        ReportFailure(stdout, stderr, failure);
        // A bad flag keeps its 2, while any other code becomes 1: if the version text could not be
        // written, Run's 0 ends as 1.
        return code == 2 ? 2 : 1;
    }

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(args, out string? error);
        if (options == null)
        {
            stderr.WriteLine(LaunchOptionsParser.Usage);
            stderr.WriteLine($"bowline: {error}");
            return 2;
        }

        if (options.Help)
        {
            stdout.WriteLine(LaunchOptionsParser.Help);
            return 0;
        }

        if (options.Version)
        {
            stdout.WriteLine($"bowline {BuildInfo.Version}");
            return 0;
        }

        long? openFiles = OpenFileLimit.Current();
        // An unknown limit is null, and null compared with a number gives false, so the launch
        // then goes on.
        if (openFiles < OpenFileLimit.Needed)
        {
            stderr.WriteLine($"bowline: the process may hold only {openFiles} files open at once (ulimit -n); the game needs at least {OpenFileLimit.Needed}");
            return 1;
        }

        if (options.WriteIcon != null)
        {
            // Only the listed exceptions get the message naming the path; others reach Main's
            // catch, which also ends with 1.
            try
            {
                IconFiles.Write(options.WriteIcon);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"bowline: --write-icon: could not write {options.WriteIcon}: {e.Message}");
                return 1;
            }
        }

        if (options.WindowSelfTest != null)
            return WindowSelfTest.Run(options.WindowSelfTest);

        return Session.GameLauncher.Run(options, stdout, stderr);
    }

    /// <summary>The reason on standard error, or on standard output when standard error is the stream that failed.</summary>
    private static void ReportFailure(FailSafeWriter stdout, FailSafeWriter stderr, string reason)
    {
        string line = "bowline: " + reason;
        // Written before Failure is read, so a standard error that breaks on this very line still
        // sends the reason to standard output.
        stderr.WriteLine(line);
        if (stderr.Failure != null)
            stdout.WriteLine(line);
    }

    private static string Describe(Exception? e)
    {
        if (e == null)
            return "unknown";
        Exception inner = e;
        // Steps inward through wrapper types only and stops at the first other exception. A
        // TypeInitializationException around a DllNotFoundException prints both, the inner one in
        // brackets; of an AggregateException's several causes, only the first is followed.
        while (inner.InnerException != null && inner is TypeInitializationException or System.Reflection.TargetInvocationException or AggregateException)
            inner = inner.InnerException;
        return inner == e ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} ({inner.GetType().Name}: {inner.Message})";
    }
}
