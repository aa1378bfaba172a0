using System.Globalization;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

/// <summary>Small worlds and levels built through the real level builder.</summary>
public static class TestLevels
{
    public static World NewWorld(int seed = 1)
    {
        var world = new World(seed, new Engine.Logging.Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.SetService<ISettingsStore>(new InMemorySettingsStore());
        return world;
    }

    /// <summary>The built-in kinds plus the test ending area and a 1-wide "block" breakable.</summary>
    public static LevelObjectRegistry Registry()
    {
        LevelObjectRegistry registry = LevelObjectRegistry.CreateWithBuiltIns();
        FakeEndingArea.Register(registry);
        FakeBreakable.Register(registry);
        StraightTestRoad.Register<StraightTestRoad>(registry, "straight");
        return registry;
    }

    /// <summary>A straight spline road along +z of the given length and width.</summary>
    public static string StraightRoad(float length, float width = 8f, string kind = "spline", string extra = "") =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "{{kind}}", "points": [ { "position": [0, 0, 0], "size": {{width}} }, { "position": [0, 0, {{length}}], "size": {{width}} } ]{{extra}} }""");

    /// <summary>A test road of exactly this length along +z (no spline rounding at the boundaries).</summary>
    public static string ExactRoad(float length, float width = 8f) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "straight", "movementEndPoint": [0, 0, {{length}}], "roadWidth": {{width}} }""");

    public static string LevelOfExactRoads(float width, params float[] lengths)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < lengths.Length; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(ExactRoad(lengths[i], width));
        }

        return Level(sb.ToString());
    }

    public static string Level(string roads, string objects = "[]") => $$"""{ "name": "test", "roads": [ {{roads}} ], "objects": {{objects}} }""";

    public static string LevelOfStraightRoads(float width, params float[] lengths)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < lengths.Length; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(StraightRoad(lengths[i], width));
        }

        return Level(sb.ToString());
    }

    /// <summary>Instantiates and initializes a level from JSON, as the level manager does.</summary>
    public static RunnerLevel Create(World world, string json, LevelObjectRegistry? registry = null)
    {
        using World.Scope scope = world.MakeCurrent();
        LevelTemplate template = LevelBuilder.CreateTemplate("test.json", json, registry ?? Registry());
        GameObject go = world.Instantiate(template);
        RunnerLevel level = go.GetComponent<RunnerLevel>()!;
        level.Initialize();
        return level;
    }
}
