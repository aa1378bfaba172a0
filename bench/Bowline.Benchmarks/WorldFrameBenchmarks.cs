using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;

namespace Bowline.Benchmarks;

/// <summary>
/// The platform layer on its own: one frame of a world with 1,000 objects that turn and carry a
/// collider, while one behaviour casts 200 rays through them.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldFrameBenchmarks
{
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(7);
        _world.Construct(w =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("Box" + i, w);
                go.Transform.Position = new Vector3((i % 20) * 2f - 20f, 0.5f, (i / 20) * 3f);
                go.AddComponent<BoxCollider>().IsTrigger = i % 3 == 0;
                go.AddComponent<Spinner>();
            }

            new GameObject("Caster", w).AddComponent<RayCaster>();
            return 0;
        });

        // Warm the broad phase and the JIT before measuring.
        for (int i = 0; i < 120; i++)
            _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world!.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() =>
            Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(0f, 90f * World.Time.DeltaTime, 0f);
    }

    private sealed class RayCaster : Behaviour
    {
        public int Hits { get; private set; }

        protected internal override void Update()
        {
            int hits = 0;
            for (int i = 0; i < 200; i++)
            {
                var origin = new Vector3((i % 20) * 2f - 20f, 0.5f, -5f);
                if (World.Physics.Raycast(origin, Vec.Forward, out RaycastHit _, 200f))
                    hits++;
            }

            Hits = hits;
        }
    }
}
