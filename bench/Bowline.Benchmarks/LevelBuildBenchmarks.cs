/*
 * Measures two separate costs: instantiating the busiest level in a world that Setup prepares
 * once, and loading the shipped content again from its directory. The build benchmark destroys its
 * level before returning, so levels do not pile up from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

namespace Bowline.Benchmarks;

/// <summary>Building the busiest level from its file (every object, model and collider), and loading all content.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelBuildBenchmarks
{
    private ObjectTemplate? _level;
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _level = BenchScenes.BusiestLevel;
        _world = new World(1, new Engine.Logging.Logger(null));
        using World.Scope scope = _world.MakeCurrent();
        GameConfigs.Instance = BenchScenes.Content.Gameplay.Configs.Clone();
        TagsAndLayers.Apply(_world.Physics.Layers);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public int BuildBusiestLevel()
    {
        World world = _world!;
        GameObject level = world.Instantiate(_level!);
        // Counted before the level is destroyed; returning the count gives the benchmark a result
        // that depends on the build.
        int objects = world.Objects.Count;
        world.DestroyImmediate(level);
        return objects;
    }

    /// <summary>
    /// Setup has already filled the cached content, so only this fresh load is timed.
    /// </summary>
    [Benchmark]
    public ShippedContent LoadContent() => GameComposition.Load(BenchScenes.Content.Directory);
}
