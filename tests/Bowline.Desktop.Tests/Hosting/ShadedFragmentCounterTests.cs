using System.Globalization;

namespace Bowline.Desktop.Tests.Hosting;

/// <summary>
/// Plays into a level in a real window with the shaded-fragment counter on and reads what it
/// wrote: every gameplay frame colours each pixel at least once (sky, lawn, road; a hole in the
/// cut sky would show here) and not many times more. Runs where the window test runs.
/// </summary>
public sealed class ShadedFragmentCounterTests
{
    [SkippableFact]
    public void GameplayFramesShadeEveryPixelAboutOnce()
    {
        string? xvfb = HostProcess.WindowWrapperOrSkip("no Linux display and no xvfb-run: the fragment counter cannot run on this machine", linuxOnly: true);

        string dir = Path.Combine(Path.GetTempPath(), "bowline-fragments-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string counts = Path.Combine(dir, "shaded.txt");
        try
        {
            string[] args = { "--autoplay", "--frames", "420", "--stats", "--size", "640x360", "--data-dir", Path.Combine(dir, "data") };
            var env = new Dictionary<string, string> { ["BOWLINE_FRAGMENT_COUNTS"] = counts };
            string[] wrapperArgs = xvfb == null ? Array.Empty<string>() : new[] { "-a", "-s", "-screen 0 640x360x24" };
            (int code, string stdout, string stderr) = HostProcess.Run(xvfb, wrapperArgs, args, TimeSpan.FromMinutes(2), env);
            Assert.True(code == 0, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");

            double[] perPixel = File.ReadAllLines(counts)
                .Select(l => l.Split(' '))
                .Where(f => f[1] == "1")
                .Select(f => long.Parse(f[2], CultureInfo.InvariantCulture) / (640.0 * 360.0))
                .ToArray();
            Assert.True(perPixel.Length >= 30, $"only {perPixel.Length} gameplay frames were counted");
            Assert.All(perPixel, p => Assert.InRange(p, 1.0, 4.0));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
