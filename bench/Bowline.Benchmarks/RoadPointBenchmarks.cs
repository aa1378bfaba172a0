/*
 * Times the two road queries over 1000 prepared inputs each. Setup draws distances and lane
 * offsets from a fixed seed, then derives the scene points for the closest-sample query from the
 * same draws. Both benchmarks enter the world's scope, add up one number per lookup and return the
 * sum, so that the results are used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Benchmarks;

/// <summary>Road point lookups on the busiest level: a point at a distance and lane offset, and the closest sample to a scene point.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoadPointBenchmarks
{
    private const int Lookups = 1000;
    private readonly float[] _distances = new float[Lookups];
    private readonly float[] _offsets = new float[Lookups];
    private readonly Vector3[] _points = new Vector3[Lookups];
    private World? _world;
    private RoadManager? _roads;

    [GlobalSetup]
    public void Setup()
    {
        (World world, RunnerLevel level) = BenchScenes.BuildBusiestLevel();
        _world = world;
        _roads = level.roadManager!;
        using World.Scope scope = world.MakeCurrent();
        float length = _roads.TotalRoadLength;
        var random = new Random(3);
        // Distance and offset come from one random sequence, so changing the order of the draws
        // changes the inputs and makes earlier results incomparable.
        for (int i = 0; i < Lookups; i++)
        {
            _distances[i] = (float)random.NextDouble() * length;
            // Gives offsets from -1.5 to 1.5 across the road.
            _offsets[i] = ((float)random.NextDouble() - 0.5f) * 3f;
            // Shifted by 0.3 and 0.2 horizontally, so the closest-sample query starts from a point
            // beside the one that GetRoadPoint returned.
            _points[i] = _roads.GetRoadPoint(_distances[i], _offsets[i]).Position + new Vector3(0.3f, 0f, 0.2f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(OperationsPerInvoke = Lookups)]
    public float GetRoadPoint()
    {
        using World.Scope scope = _world!.MakeCurrent();
        float sum = 0f;
        for (int i = 0; i < Lookups; i++)
            sum += _roads!.GetRoadPoint(_distances[i], _offsets[i]).Position.X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public float GetClosestLevelSample()
    {
        using World.Scope scope = _world!.MakeCurrent();
        float sum = 0f;
        for (int i = 0; i < Lookups; i++)
            sum += _roads!.GetClosestLevelSample(_points[i]).TotalDistance;
        return sum;
    }
}
