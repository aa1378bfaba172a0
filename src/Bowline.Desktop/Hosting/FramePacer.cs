using System.Diagnostics;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Holds the window to its target frame rate on a fixed timeline: each frame is due one period
/// after the previous one was due, not one period after it happened to end. A frame that ran a
/// little long is made up by the next short one, so a machine that keeps up with the rate on
/// average shows the whole rate instead of losing a frame to every late one. A frame more than a
/// period late (a hitch, a level being built) starts the timeline again from now rather than
/// hurrying through a run of frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    // Below this much time left the wait spins: a sleep may oversleep by about a millisecond.
    private const double SpinSeconds = 0.0015;

    private readonly Func<long> _now;
    private readonly Action<long> _wait;
    private readonly long _frequency;
    private long _due;
    private bool _running;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, WaitTicks, Stopwatch.Frequency)
    {
    }

    /// <param name="now">The clock, in ticks.</param>
    /// <param name="wait">Waits the given number of ticks.</param>
    /// <param name="frequency">Ticks a second.</param>
    internal FramePacer(Func<long> now, Action<long> wait, long frequency)
    {
        _now = now;
        _wait = wait;
        _frequency = frequency;
    }

    /// <summary>Frames a second to hold to; 0 or less runs unpaced.</summary>
    public int TargetFps { get; set; }

    /// <summary>Call once a frame, after presenting it: returns when the next frame is due.</summary>
    public void EndFrame()
    {
        long now = _now();
        if (TargetFps <= 0)
        {
            _running = false;
            return;
        }

        long period = _frequency / TargetFps;
        _due = _running ? _due + period : now + period;
        _running = true;
        if (now - _due > period)
            _due = now;
        if (_due > now)
            _wait(_due - now);
    }

    private static void WaitTicks(long ticks)
    {
        long end = Stopwatch.GetTimestamp() + ticks;
        long spin = (long)(SpinSeconds * Stopwatch.Frequency);
        while (true)
        {
            long left = end - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            if (left > spin)
                Thread.Sleep(1);
            else
                Thread.SpinWait(64);
        }
    }
}
