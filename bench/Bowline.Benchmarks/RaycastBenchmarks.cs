/*
 * Times raycasts through the physics of the busiest level. Setup builds the level and draws 1000
 * origins and directions along its roads, and ArrowRay casts them all with the arrows' flags and
 * counts the hits. The rays are prepared beforehand, so the measured loop contains no road
 * lookups.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Combat;
using Bowline.Game.Runner;

namespace Bowline.Benchmarks;

/// <summary>
/// Arrow rays against the colliders of the busiest level, as arrows cast them: short hops along the
/// road from the player's lane, with the arrows' layer mask, triggers included.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RaycastBenchmarks
{
    private const int Rays = 1000;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private World? _world;
    private int _colliders;

    /// <summary>
    /// The whole benchmark runs once for each length, over the same rays.
    /// </summary>
    [Params(0.5f, 20f)]
    public float HopLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (World world, RunnerLevel level) = BenchScenes.BuildBusiestLevel();
        _world = world;
        using World.Scope scope = world.MakeCurrent();
        RoadManager roads = level.roadManager!;
        float length = roads.TotalRoadLength;
        // The fixed seed repeats the same rays in each run, which keeps results comparable.
        var random = new Random(5);
        for (int i = 0; i < Rays; i++)
        {
            float d = (float)random.NextDouble() * length;
            // Maps a draw in 0 to 1 onto a lateral offset from -1.5 to 1.5; a draw of 0.75 gives
            // 0.75.
            float offset = ((float)random.NextDouble() - 0.5f) * 3f;
            var p = roads.GetRoadPoint(d, offset);
            // Lifted one unit above the road point, so the ray does not start on the road itself.
            _origins[i] = p.Position + new Vector3(0f, 1f, 0f);
            _directions[i] = Vector3.Normalize(p.Forward);
        }

        var all = new List<Collider>();
        world.FindComponents(all);
        _colliders = all.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    /// <summary>Colliders in the level (for the note).</summary>
    public int Colliders => _colliders;


    /// <summary>
    /// One invocation casts all the rays, and this setting divides the result so that it reads as
    /// time per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int ArrowRay()
    {
        PhysicsWorld physics = _world!.Physics;
        int hits = 0;
        float hop = HopLength;
        for (int i = 0; i < Rays; i++)
        {
            if (physics.Raycast(_origins[i], _directions[i], out RaycastHit _, hop, Projectile.Flags, QueryTriggerInteraction.Collide))
                hits++;
        }

        return hits;
    }
}
