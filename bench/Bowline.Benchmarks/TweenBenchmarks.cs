/*
 * Times one update of a world's tween manager. Setup creates 500 objects with one looping position
 * tween each, and each invocation advances them all by a sixtieth of a second, carrying on from
 * where the last one stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bowline.Engine;
using Bowline.Engine.Tweening;

namespace Bowline.Benchmarks;

/// <summary>The tween manager's frame with 500 tweens running (positions, yoyo loops, eased), the game's capacity.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBenchmarks
{
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(2, new Engine.Logging.Logger(null));
        using World.Scope scope = _world.MakeCurrent();
        _world.Tweens.SetCapacity(500, 500);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("t" + i, _world);
            // Durations run from 1.0 to 1.6 seconds by i % 7, so the tweens do not all turn round
            // in the same frame.
            go.Transform.TweenPosition(new Vector3(i, 1f, 2f), 1f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void Update500Tweens()
    {
        using World.Scope scope = _world!.MakeCurrent();
        _world.Tweens.Update(1f / 60f, 1f / 60f);
    }
}
