/*
 * Checks how RaylibInputSource turns keys, stick and monitor figures into steering and dpi,
 * calling its functions directly, and how the command line answers flags that open no window, by
 * running the built executable through HostProcess.
 */
using Bowline.Desktop.Input;

namespace Bowline.Desktop.Tests.Hosting;

public sealed class HostingTests
{
    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 0.9f, -1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, false, 0.1f, 0f)]
    [InlineData(false, false, 1f, 1f)]
    [InlineData(false, false, -0.59f, -0.5f)]
    public void SteerComesFromKeysFirstThenTheStickPastItsDeadZone(bool left, bool right, float stick, float expected)
    {
        // Compared to two decimals. Both keys together cancel to 0, a stick at 0.1 counts as rest,
        // and -0.59 gives -0.5 while 1 stays 1, so the travel past the dead zone is rescaled.
        Assert.Equal(expected, RaylibInputSource.SteerFrom(left, right, stick), 2);
    }

    [Theory]
    [InlineData(1920, 527, 1f, 92.5f)]   // a 24" monitor that reports its size
    [InlineData(1920, 0, 1f, 96f)]       // no physical size: the scale
    [InlineData(3840, 0, 2f, 192f)]
    [InlineData(1920, 5, 1f, 96f)]       // a nonsense size (9754 dpi) is ignored
    [InlineData(0, 0, 0f, 96f)]          // nothing reported at all
    public void DpiFallsBackToASaneValue(int px, int mm, float scale, float expected)
    {
        // A believable size wins: 1920 px over 527 mm is 1920 * 25.4 / 527, about 92.5. Otherwise
        // the result is 96 times the scale, and a scale of 0 counts as 1.
        Assert.Equal(expected, RaylibInputSource.DpiFrom(px, mm, scale), 1);
    }

    [Theory]
    [InlineData("--bogus", "unknown flag '--bogus'")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--balance-report", "--balance-report is no longer part of bowline; the balance report is bowline-balance DIR")]
    public void BadFlagPrintsUsageAndExitsTwo(string flag, string message)
    {
        (int code, _, string stderr) = HostProcess.Run(null, Array.Empty<string>(), new[] { flag }, TimeSpan.FromMinutes(1));

        // Errors and usage go to stderr with exit code 2, whereas --help prints to stdout and
        // exits 0.
        Assert.Equal(2, code);
        Assert.Contains("usage: bowline", stderr);
        Assert.Contains("bowline: " + message, stderr);
    }

    [Fact]
    public void HelpPrintsTheFlagsAndExitsZero()
    {
        (int code, string stdout, _) = HostProcess.Run(null, Array.Empty<string>(), new[] { "--help" }, TimeSpan.FromMinutes(1));

        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout);
    }
}
