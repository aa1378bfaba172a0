using System.Diagnostics;

namespace Bowline.Desktop.Tests.Hosting;

/// <summary>Starts the built executable (next to the tests) as a child process and collects what it printed.</summary>
internal static class HostProcess
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "bowline.dll");

    // xvfb-run -a picks a free display by looking, so two started at once (here or in another
    // test process) can pick the same one: one server then fails or vanishes under its client.
    // Window runs take turns through a lock file every test process shares.
    private static readonly string XvfbTurnFile = Path.Combine(Path.GetTempPath(), "bowline-tests-xvfb.lock");

    /// <summary>Runs the executable; in <paramref name="environment"/> an empty value removes the variable from the child's environment.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(string? wrapper, IReadOnlyList<string> wrapperArgs, IReadOnlyList<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        if (wrapper != null && Path.GetFileName(wrapper) == "xvfb-run")
        {
            using FileStream turn = TakeTurn(timeout + TimeSpan.FromMinutes(2));
            return RunNow(wrapper, wrapperArgs, args, timeout, environment, executable);
        }

        return RunNow(wrapper, wrapperArgs, args, timeout, environment, executable);
    }

    private static FileStream TakeTurn(TimeSpan patience)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(XvfbTurnFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < patience)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static (int ExitCode, string Stdout, string Stderr) RunNow(string? wrapper, IReadOnlyList<string> wrapperArgs, IReadOnlyList<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, string? executable)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (environment != null)
        {
            foreach (KeyValuePair<string, string> e in environment)
            {
                if (e.Value.Length == 0)
                    psi.Environment.Remove(e.Key);
                else
                    psi.Environment[e.Key] = e.Value;
            }
        }

        foreach (string a in wrapperArgs)
            psi.ArgumentList.Add(a);
        if (wrapper != null)
            psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(executable ?? ExecutablePath);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {psi.FileName}.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeout.TotalSeconds} s.");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Where a test that opens a window runs: on the display it finds (null wrapper) or under
    /// xvfb-run. With neither the test is skipped with <paramref name="reason"/>, unless
    /// BOWLINE_REQUIRE_WINDOW_TEST=1 (CI), where skipping would hide a broken renderer and so fails.
    /// </summary>
    public static string? WindowWrapperOrSkip(string reason, bool linuxOnly = false)
    {
        bool required = Environment.GetEnvironmentVariable("BOWLINE_REQUIRE_WINDOW_TEST") == "1";
        string? xvfb = FindOnPath("xvfb-run");
        bool display = Bowline.Desktop.Hosting.WindowHost.HasDisplay();
        if ((linuxOnly && !OperatingSystem.IsLinux()) || (!display && xvfb == null))
        {
            Assert.False(required, reason + " (BOWLINE_REQUIRE_WINDOW_TEST=1 forbids skipping)");
            Skip.If(true, reason);
        }

        return display ? null : xvfb;
    }

    /// <summary>The full path of <paramref name="tool"/> on PATH, or null.</summary>
    public static string? FindOnPath(string tool)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path == null)
            return null;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
