/*
 * Starts an endless autoplay run, sends it a real signal with the kill command, and checks what it
 * leaves behind. WaitForGamePid polls until the game has opened its data folder, and FindGame
 * walks the process tree to the game itself, because under xvfb-run the started process is only
 * the wrapper. After the exit, the printed summary is compared with the settings store reopened
 * from the same folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Bowline.Desktop.Tests.Hosting;

namespace Bowline.Desktop.Tests.Reliability;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game as a window close does, headless and in a window:
/// the summary line, a log line, every value committed, the journal checkpointed, and 128 + the
/// signal's number as the exit code.
/// </summary>
public sealed class StopSignalTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// TERM is 15, INT is 2 and HUP is 1, so the codes are 128 + 15 = 143, 128 + 2 = 130 and 128 +
    /// 1 = 129.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM", 143, false)]
    [InlineData("INT", 130, false)]
    [InlineData("HUP", 129, false)]
    [InlineData("TERM", 143, true)]
    [InlineData("INT", 130, true)]
    public void AStopSignalClosesTheGameAsAWindowCloseDoes(string signal, int expectedCode, bool windowed)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        // Null covers both a headless run and a windowed one with a display at hand; either way
        // dotnet is started directly.
        string? xvfb = windowed ? HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the windowed signal test cannot run here", linuxOnly: true) : null;
        string data = Path.Combine(Path.GetTempPath(), "bowline-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        var psi = new ProcessStartInfo(windowed && xvfb != null ? xvfb : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (windowed && xvfb != null)
        {
            // The trailing "dotnet" is the command the wrapper runs, and the game's path and flags
            // added below become its arguments.
            foreach (string a in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add(HostProcess.ExecutablePath);
        // So many levels keep the game busy far beyond the test's length, so the signal is what
        // ends it.
        foreach (string a in (string[])[.. windowed ? [] : (string[])["--headless"], "--autoplay", "--levels", "100000", "--size", "640x360", "--data-dir", data])
            psi.ArgumentList.Add(a);
        using Process process = Process.Start(psi)!;
        // Both streams are read from the start, since a full pipe would block the game and it
        // could not close.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        try
        {
            int pid = WaitForGamePid(data, process);
            // Leaves time for play to get going, longer with a window, so the signal lands in a
            // running game and not in its start-up.
            Thread.Sleep(TimeSpan.FromSeconds(windowed ? 6 : 3));
            if (process.HasExited)
                Assert.Fail("the game ended before the signal: " + stderr.Result);
            // Process.Kill would end the game outright on Unix, so the kill command sends the
            // named signal instead.
            using (Process kill = Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(process.WaitForExit(Timeout), "the game did not close after the signal");
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        string err = stderr.Result;
        Assert.True(process.ExitCode == expectedCode, $"exit {process.ExitCode}\n{err}");
        Assert.Contains($"Stopped by SIG{signal}", err);
        Assert.Contains($"Stopped by SIG{signal}", File.ReadAllText(Path.Combine(data, "bowline.log")));

        // The summary was printed, and the store holds what it says: every value committed, the journal folded in.
        string last = stdout.Result.TrimEnd().Split('\n')[^1];
        using JsonDocument summary = JsonDocument.Parse(last);
        int index = summary.RootElement.GetProperty("linearLevelIndex").GetInt32();
        // Looked at before the store is opened below, because opening the database can create such
        // a file again.
        Assert.False(File.Exists(Path.Combine(data, "settings.db-wal")), "the write-ahead log was left behind");
        using var store = new Bowline.Engine.Services.SqliteSettingsStore(data, new Bowline.Engine.Logging.Logger());
        Assert.Equal(index, store.GetInt("LinearLevelIndex"));
    }

    /// <summary>The game's process: the started one, or under xvfb-run its child running the game.</summary>
    private static int WaitForGamePid(string data, Process started)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout && !started.HasExited)
        {
            // The process exists before it has opened its data, so the database file is awaited
            // first and the process looked up only then.
            if (File.Exists(Path.Combine(data, "settings.db")))
            {
                int? pid = FindGame(started.Id, data);
                if (pid != null)
                    return pid.Value;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the game never opened its data folder");
        // Assert.Fail throws, so this is never reached; the compiler still wants a value on this
        // path.
        return -1;
    }

    /// <summary>
    /// Searches depth-first from the given process and returns the first match, or null if the tree
    /// has none yet, in which case the caller polls again.
    /// </summary>
    private static int? FindGame(int pid, string data)
    {
        string cmdline = File.Exists($"/proc/{pid}/cmdline") ? File.ReadAllText($"/proc/{pid}/cmdline") : "";
        // The wrapper's command line also contains bowline.dll and the data folder, as it was
        // given them as arguments, so it has to be ruled out by its own name.
        if (cmdline.Contains("bowline.dll", StringComparison.Ordinal) && cmdline.Contains(data, StringComparison.Ordinal) && !cmdline.Contains("xvfb-run", StringComparison.Ordinal))
            return pid;
        // Linux lists the child process ids here, separated by spaces. The file is absent once the
        // process has gone, and the branch then ends without a match.
        string children = $"/proc/{pid}/task/{pid}/children";
        if (!File.Exists(children))
            return null;
        foreach (string child in File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int? found = FindGame(int.Parse(child, System.Globalization.CultureInfo.InvariantCulture), data);
            if (found != null)
                return found;
        }

        return null;
    }
}
