using Bowline.Desktop.Hosting;

namespace Bowline.Desktop.Tests.Hosting;

public sealed class FramePacerTests
{
    // A clock in milliseconds: a frame's work moves it on, and so does the pacer's wait.
    private sealed class Clock
    {
        public long Now;
        public readonly List<long> FrameEnds = new();
    }

    private static Clock Run(int fps, params long[] workMs)
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, ticks => clock.Now += ticks, 1000) { TargetFps = fps };
        foreach (long work in workMs)
        {
            clock.Now += work;
            pacer.EndFrame();
            clock.FrameEnds.Add(clock.Now);
        }

        return clock;
    }

    [Theory]
    // Quick frames wait for the timeline, which starts a period after the first frame: one frame every 10 ms at 100 fps.
    [InlineData(100, new long[] { 2, 2, 2, 2 }, new long[] { 12, 22, 32, 42 })]
    // A frame a little late is made up by the next short one: the timeline holds.
    [InlineData(100, new long[] { 2, 14, 3, 2 }, new long[] { 12, 26, 32, 42 })]
    // Two late frames in a row still land back on it.
    [InlineData(100, new long[] { 2, 13, 13, 1 }, new long[] { 12, 25, 38, 42 })]
    // A hitch of more than a period starts the timeline again from its end, with no run of unpaced frames after it.
    [InlineData(100, new long[] { 2, 50, 2, 2 }, new long[] { 12, 62, 72, 82 })]
    // Unpaced: no waits at all.
    [InlineData(0, new long[] { 2, 14, 3 }, new long[] { 2, 16, 19 })]
    public void FramesEndOnAFixedTimelineThatALateFrameDoesNotShift(int fps, long[] workMs, long[] expectedEnds)
    {
        Clock clock = Run(fps, workMs);

        Assert.Equal(expectedEnds, clock.FrameEnds);
    }

    [Fact]
    public void AMachineThatKeepsUpOnAverageShowsTheWholeRate()
    {
        // Every third frame runs 25 % over a 60 fps period; the others have time to spare.
        var work = new long[600];
        for (int i = 0; i < work.Length; i++)
            work[i] = i % 3 == 0 ? 20_833 : 12_000;
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, ticks => clock.Now += ticks, 1_000_000) { TargetFps = 60 };
        foreach (long w in work)
        {
            clock.Now += w;
            pacer.EndFrame();
        }

        double fps = work.Length / (clock.Now / 1_000_000.0);
        Assert.InRange(fps, 59.5, 60.01);
    }
}
