using System.Diagnostics;
using Bowline.Engine;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Runs a world without a window, sound device or any Raylib call: a fixed 1/60 s step per frame,
/// the same hooks as the window host, and the update time of every frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float FixedDeltaTime = 1f / 60f;

    public FrameTimings Timings { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>
    /// Steps until <paramref name="shouldStop"/> says so; it is asked after each step, so a true
    /// answer makes that frame the last one.
    /// </summary>
    public void Run(World world, Func<bool> shouldStop, Action? beforeStep = null, Action? afterStep = null)
    {
        long start;
        do
        {
            start = Stopwatch.GetTimestamp();
            beforeStep?.Invoke();
            world.Step(FixedDeltaTime);
            afterStep?.Invoke();
            world.Input.ClearFrameFlags();
            Timings.AddUpdate((float)Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            FramesRun++;
        }
        while (!shouldStop());
    }
}
