using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation.Scenery;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation.Scenery;

public class SceneryInTheGameTests
{
    [Fact]
    public void TheComposedGameDrawsItsRoadsGroundSunAndKeepsDecorationGroundedAndClear()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        var logger = new Logger(null);
        using var world = new World(1, logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        GameScene scene = GameComposition.BuildScene(world, content, PlatformServices.InMemory(logger));
        for (int i = 0; i < 60 * 10 && scene.GameManager.CurrentGameState != GameState.Menu; i++)
            world.Step(1f / 60f);
        Assert.Equal(GameState.Menu, scene.GameManager.CurrentGameState);
        world.Step(1f / 60f);

        RunnerLevel level = scene.LevelManager.CurrentRunnerLevelInstance!;
        var roads = new List<GenericSplineRoad>();
        level.GameObject.GetComponentsInChildren(roads);
        Assert.NotEmpty(roads);
        foreach (GenericSplineRoad road in roads)
        {
            MeshRenderer surface = road.GetComponent<MeshRenderer>()!;
            Assert.Same(road.RoadSplineMesh!.Mesh, surface.Mesh);
            Assert.True(surface.Mesh!.IndexCount > 0);
            Assert.NotNull(surface.Material!.Texture);
            RoadCurbs curbs = road.GameObject.GetComponentInChildren<RoadCurbs>()!;
            Assert.True(curbs.Mesh.IndexCount > 0);
        }

        Assert.NotNull(world.FindFirstComponent<Light>());
        Assert.NotNull(world.FindFirstComponent<GroundPlane>());

        List<EnvironmentManager> managers = FindEnvironmentManagers(world);
        Assert.Equal(2, managers.Count);
        Assert.InRange(AssertDecorationGroundedAndClear(managers, level), 40, 400);

        // The belt of the level's mini-game stretches out when play starts; the decoration keeps clear of it too.
        using (world.MakeCurrent())
            scene.GameManager.StartGameplay();
        for (int i = 0; i < 60 * 20 && scene.GameplayController.CurrentStage != GameplayStage.MiniGame && scene.GameManager.CurrentGameState == GameState.Gameplay; i++)
            world.Step(1f / 60f);
        AssertDecorationGroundedAndClear(managers, level);
    }

    private static List<EnvironmentManager> FindEnvironmentManagers(World world)
    {
        var managers = new List<EnvironmentManager>();
        foreach (GameObject go in world.Objects)
        {
            if (go.GetComponent<EnvironmentManager>() is { } manager)
                managers.Add(manager);
        }

        return managers;
    }

    private static int AssertDecorationGroundedAndClear(List<EnvironmentManager> managers, RunnerLevel level)
    {
        int pieces = 0;
        var levelRenderers = new List<MeshRenderer>();
        level.GameObject.GetComponentsInChildren(levelRenderers);
        foreach (EnvironmentManager manager in managers)
        {
            Assert.NotEmpty(manager.EnvironmentAssets);
            foreach (Transform piece in manager.EnvironmentAssets)
            {
                if (!piece.GameObject.ActiveSelf)
                    continue;
                pieces++;
                Bounds b = piece.GameObject.GetComponentInChildren<MeshRenderer>()!.GetWorldBounds();
                // Standing on the grass (sunk a little into it), never floating above it.
                Assert.True(b.Min.Y <= -GroundPlane.Depth + 1e-3f, $"{piece.Name} floats: its foot is at {b.Min.Y}");
                foreach (MeshRenderer r in levelRenderers)
                {
                    if (r.GetComponent<RoadBase>() != null || r.GetComponent<RoadCurbs>() != null)
                        continue;
                    if (r.GetComponent<SplineMeshGenerator>() is { Spline: { } strip })
                    {
                        // A belt bends with the road: no piece stands on any stretch of it.
                        float length = strip.CalculateLength();
                        for (float d = 0f; d <= length; d += 1f)
                        {
                            SplineSample s = strip.Evaluate(strip.DistanceToPercent(d));
                            float half = s.Size * 0.5f;
                            bool onStrip = b.Min.X <= s.Position.X + half && b.Max.X >= s.Position.X - half && b.Min.Z <= s.Position.Z + half && b.Max.Z >= s.Position.Z - half;
                            Assert.False(onStrip, $"{piece.Name} at {piece.Position} stands on {r.Name} {d} m along it");
                        }

                        continue;
                    }

                    Bounds o = r.GetWorldBounds();
                    if (o.Size.X * o.Size.Z > SceneryClearance.MaxBlockingArea)
                        continue;
                    bool overlaps = b.Min.X <= o.Max.X && b.Max.X >= o.Min.X && b.Min.Z <= o.Max.Z && b.Max.Z >= o.Min.Z;
                    Assert.False(overlaps, $"{piece.Name} at {piece.Position} overlaps {r.Name} {o}");
                }
            }
        }

        return pieces;
    }
}
