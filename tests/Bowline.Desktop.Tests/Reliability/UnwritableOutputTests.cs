namespace Bowline.Desktop.Tests.Reliability;

/// <summary>
/// Output that cannot be written (a full device, a closed descriptor, too few file descriptors):
/// exit 1 with the reason on the stream that still works, never an abort.
/// </summary>
public sealed class UnwritableOutputTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [SkippableTheory]
    [InlineData("--version", ">/dev/full", 1, "cannot write to standard output: No space left on device")]
    [InlineData("--help", ">&-", 1, "cannot write to standard output: Bad file descriptor")]
    [InlineData("--validate-content", ">/dev/full", 1, "cannot write to standard output")]
    [InlineData("--print-config", ">&-", 1, "cannot write to standard output")]
    [InlineData("--headless|--autoplay|--frames|200|--data-dir|DATA", ">/dev/full", 1, "cannot write to standard output")]
    [InlineData("--headless|--autoplay|--levels|1|--data-dir|DATA|--commit-trace|/dev/full", ">/dev/null", 1, "--commit-trace: cannot write /dev/full: No space left on device")]
    [InlineData("--headless|--autoplay|--levels|1|--data-dir|DATA|--soak-report|/dev/full", ">/dev/null", 1, "--soak-report: cannot write /dev/full: No space left on device")]
    [InlineData("--headless|--autoplay|--frames|200|--data-dir|DATA", "ulimit -n 64", 1, "the process may hold only 64 files open at once")]
    [InlineData("--no-such-flag", "2>/dev/full", 2, "cannot write to standard error")]
    public void UnwritableOutputExitsWithAReason(string joined, string shell, int expected, string reason)
    {
        Skip.If(OperatingSystem.IsWindows(), "/dev/full, closed descriptors and ulimit are Unix");
        string data = Path.Combine(Path.GetTempPath(), "bowline-out-" + Guid.NewGuid().ToString("N"));
        string[] args = joined.Replace("DATA", data, StringComparison.Ordinal).Split('|');
        string script = shell.StartsWith("ulimit", StringComparison.Ordinal) ? shell + "; exec \"$@\"" : "exec \"$@\" " + shell;

        (int code, string stdout, string stderr) = Hosting.HostProcess.Run("bash", ["-c", script, "bash"], args, Timeout);

        Assert.True(code == expected, $"exit {code}\n{stdout}\n{stderr}");
        // The reason goes to standard error, or to standard output when standard error is what failed.
        string where = shell.StartsWith("2>", StringComparison.Ordinal) ? stdout : stderr;
        Assert.Contains("bowline: " + reason, where);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }
}
