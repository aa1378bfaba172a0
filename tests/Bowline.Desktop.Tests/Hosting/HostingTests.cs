using Bowline.Desktop.Hosting;
using Bowline.Desktop.Input;
using Bowline.Engine;

namespace Bowline.Desktop.Tests.Hosting;

public sealed class HostingTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void HeadlessHostStepsFixedFramesAndAsksToStopAfterEachStep()
    {
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        Counter counter = world.CreateGameObject("c").AddComponent<Counter>();
        var calls = new List<string>();
        var host = new HeadlessHost();

        host.Run(world, () => { calls.Add("stop?"); return counter.Updates >= 3; }, () => calls.Add("before"), () => calls.Add("after"));

        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, host.FramesRun);
        Assert.Equal(new[] { "before", "after", "stop?", "before", "after", "stop?", "before", "after", "stop?" }, calls);
        Assert.Equal(3, host.Timings.UpdateMs.Count);
        Assert.Empty(host.Timings.DrawMs);
        Assert.Equal(3.0 / 60.0, world.Time.Time, 5);
    }

    [Theory]
    [InlineData(new float[] { 5f, 1f, 3f, 2f, 4f }, 50f, 3f)]
    [InlineData(new float[] { 5f, 1f, 3f, 2f, 4f }, 99f, 5f)]
    [InlineData(new float[] { 7f }, 99f, 7f)]
    [InlineData(new float[0], 99f, 0f)]
    public void PercentileIsTheNearestRank(float[] samples, float p, float expected)
    {
        var t = new FrameTimings();
        foreach (float s in samples)
            t.AddUpdate(s);
        Assert.Equal(expected, t.UpdatePercentile(p));
    }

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
        Assert.Equal(expected, RaylibInputSource.DpiFrom(px, mm, scale), 1);
    }

    [Theory]
    [InlineData("--bogus", "unknown flag '--bogus'")]
    [InlineData("--frames", "--frames needs a whole number")]
    public void BadFlagPrintsUsageAndExitsTwo(string flag, string message)
    {
        (int code, _, string stderr) = HostProcess.Run(null, Array.Empty<string>(), new[] { flag }, TimeSpan.FromMinutes(1));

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
