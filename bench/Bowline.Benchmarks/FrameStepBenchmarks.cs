using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Bowline.Desktop.Session;

namespace Bowline.Benchmarks;

/// <summary>
/// One frame of the game at its peak: the busiest level, a full squad, triple and multi shot, the
/// autopilot playing. Each invocation is the next real frame, so a run walks through the level.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 300)]
public class FrameStepBenchmarks
{
    private GameSession? _session;

    [GlobalSetup]
    public void Setup() => _session = BenchScenes.StartPeakLoad(gameplayFrames: 120);

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    [Benchmark]
    public void PeakLoadFrame()
    {
        _session!.Driver.RunFrame();
    }
}
