/*
 * Starts the desktop game as a child process three times: one autoplayed window run of 300 frames,
 * then two replays of the recording it left, in a window and headless. The runs are tied together
 * only by the data directory, where the recording is picked up, and by the last line of standard
 * output, which both replays must repeat exactly. The temporary directory is deleted even when an
 * assertion fails.
 */
using Bowline.Desktop.Session;
using Bowline.Desktop.Tests.Hosting;

namespace Bowline.Desktop.Tests.Replays;

/// <summary>The window's flight recorder and the window's replay, in a real window.</summary>
public sealed class WindowReplayTests
{
    [SkippableFact]
    public void AWindowRunIsKeptByTheFlightRecorderAndReplaysToItsSummaryInTheWindowAndHeadless()
    {
        string? xvfb = HostProcess.WindowWrapperOrSkip("no Linux display and no xvfb-run: a window run cannot be recorded on this machine", linuxOnly: true);
        string dir = Path.Combine(Path.GetTempPath(), "bowline-window-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Without a wrapper there are no wrapper arguments either. With one, -a picks a free
            // display number and -s gives the virtual screen the same 640x360 as the window.
            string[] wrapperArgs = xvfb == null ? Array.Empty<string>() : new[] { "-a", "-s", "-screen 0 640x360x24" };
            string data = Path.Combine(dir, "data");
            (int code, string stdout, string stderr) = HostProcess.Run(xvfb, wrapperArgs, ["--autoplay", "--frames", "300", "--size", "640x360", "--data-dir", data], TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");
            string recorded = ReplayLaunchTests.LastLine(stdout);
            // Assert.Single both checks that the run left exactly one recording and hands back its
            // path for the replays.
            string run = Assert.Single(Directory.GetFiles(Path.Combine(data, FlightRecorder.FolderName), "*" + FlightRecorder.Extension));

            (int windowCode, string windowOut, string windowErr) = HostProcess.Run(xvfb, wrapperArgs, ["--replay", run], TimeSpan.FromMinutes(2));
            Assert.True(windowCode == 0, $"exit {windowCode}\nstdout: {windowOut}\nstderr: {windowErr}");
            Assert.Equal(recorded, ReplayLaunchTests.LastLine(windowOut));

            (int headlessCode, string headlessOut, string headlessErr) = HostProcess.Run(null, Array.Empty<string>(), ["--headless", "--replay", run, "--verify"], TimeSpan.FromMinutes(2));
            Assert.True(headlessCode == 0, $"exit {headlessCode}\nstdout: {headlessOut}\nstderr: {headlessErr}");
            Assert.Contains("verify: all ", headlessOut);
            Assert.Equal(recorded, ReplayLaunchTests.LastLine(headlessOut));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
