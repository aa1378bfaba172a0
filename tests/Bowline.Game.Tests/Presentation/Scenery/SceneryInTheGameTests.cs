/*
 * Checks the scenery of the composed game in two tests that start from the same seeded menu. One
 * looks at the meshes of the roads and curbs, then tests the active decoration pieces against the
 * level's renderers, in the menu and again after play has started. The other probes the lawn mesh
 * from above along the road ahead, expecting a hole under the road and grass on both sides.
 * Geometry is compared on the X and Z axes only, apart from the height of each piece's foot.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Game.Composition;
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
        using GameHarness game = ComposeToMenu();
        World world = game.World;
        GameScene scene = game.Scene;
        Assert.Equal(GameState.Menu, game.State);
        game.Step();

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
        // The count keeps the check from passing on nothing: if the pieces were all inactive, the
        // helper would have nothing to compare and return 0.
        Assert.InRange(AssertDecorationGroundedAndClear(managers, level), 40, 400);

        // The belt of the level's mini-game stretches out when play starts; the decoration keeps clear of it too.
        game.Run(s => s.GameManager.StartGameplay());
        // The wait also ends if play leaves the Gameplay state, and the decoration is checked
        // whichever comes first.
        game.StepUntil(() => scene.GameplayController.CurrentStage == GameplayStage.MiniGame || game.State != GameState.Gameplay, 60 * 20);
        AssertDecorationGroundedAndClear(managers, level);
    }

    [Fact]
    public void TheLawnHasAHoleUnderTheRoadAheadAndGrassBesideIt()
    {
        using GameHarness game = ComposeToMenu();
        World world = game.World;
        GameScene scene = game.Scene;
        game.Run(s => s.GameManager.StartGameplay());
        GroundPlane ground = world.FindFirstComponent<GroundPlane>()!;
        RoadManager roads = scene.LevelManager.CurrentRunnerLevelInstance!.roadManager!;

        // Twice: as play starts, and three seconds on, once the hole has been cut again on the way.
        for (int check = 0; check < 2; check++)
        {
            game.Step();
            Assert.True(ground.HolePointCount > 0, "no hole was cut");
            Transform viewer = ground.follow!;
            float at = roads.GetClosestLevelSample(viewer.Position).TotalDistance;
            int probes = 0;
            // Probes start 2 m ahead of the viewer and go on every 5 m. With the viewer at 0 on a
            // long road they fall at 2, 7 and so on to 102, which makes 21; a road that ends
            // sooner gives fewer.
            for (float d = at + 2f; d < MathF.Min(at + 105f, roads.TotalRoadLength); d += 5f)
            {
                RoadBase.RoadPoint p = roads.GetRoadPoint(d, 0f);
                // The first point on another kind of road ends the scan, so the count after the
                // loop has to prove that enough points were tested.
                if (p.Road is not GenericSplineRoad)
                    break;
                probes++;
                Assert.False(LawnCovers(ground, p.Position), $"grass under the road {d - at:F0} m ahead");
                // Half a metre beyond the road's edge: on a road 4 m wide the grass must be back
                // 2.5 m from the centre line.
                float outside = p.RoadWidth * 0.5f + 0.5f;
                Assert.True(LawnCovers(ground, p.Position - p.Right * outside), $"no grass left of the road {d - at:F0} m ahead");
                Assert.True(LawnCovers(ground, p.Position + p.Right * outside), $"no grass right of the road {d - at:F0} m ahead");
            }

            Assert.True(probes >= 5, $"only {probes} road points ahead were checked");
            // Guards against a hole that swallows the lawn far from the road as well.
            Assert.True(LawnCovers(ground, viewer.Position + new Vector3(300f, 0f, 300f)), "the far lawn is missing");
            game.Step(180);
        }
    }

    // The shipped game composed on the world and stepped until its first level's menu shows.
    private static GameHarness ComposeToMenu()
    {
        var game = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 1);
        game.StepToMenu();
        return game;
    }

    // Whether a point (seen from above) lies on one of the lawn's triangles.
    private static bool LawnCovers(GroundPlane ground, Vector3 world)
    {
        Mesh m = ground.Mesh;
        // The mesh is compared in its own units: the ground's position is taken off and the rest
        // divided by its size. A rotation of the ground is not undone, so the result holds only
        // for an unrotated one.
        Vector3 local = (world - ground.Transform.Position) / GroundPlane.Size;
        var p = new Vector2(local.X, local.Z);
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            float d1 = Side(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), p);
            float d2 = Side(new Vector2(b.X, b.Z), new Vector2(c.X, c.Z), p);
            float d3 = Side(new Vector2(c.X, c.Z), new Vector2(a.X, a.Z), p);
            // The point is inside when it lies on the same side of all three edges. Accepting
            // either sign makes the winding of the triangle irrelevant, and a zero counts, so a
            // point on a shared edge is covered.
            if ((d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f))
                return true;
        }

        return false;
    }

    /// <summary>
    /// The cross product of a→b and a→p, whose sign tells the side. For a = (0,0) and b = (1,0), p
    /// = (0,1) gives 1 and p = (0,-1) gives -1.
    /// </summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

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

    /// <summary>
    /// Returns how many active pieces were checked, so that a caller can rule out an empty run.
    /// Inactive pieces are neither counted nor tested.
    /// </summary>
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
                    // The box around a bending road also covers ground beside it, where a piece
                    // may well stand, so roads and curbs are left out of the box test.
                    if (r.GetComponent<RoadBase>() != null || r.GetComponent<RoadCurbs>() != null)
                        continue;
                    if (r.GetComponent<SplineMeshGenerator>() is { Spline: { } strip })
                    {
                        // A belt bends with the road: no piece stands on any stretch of it.
                        float length = strip.CalculateLength();
                        for (float d = 0f; d <= length; d += 1f)
                        {
                            // The spline is evaluated by percent, so each whole metre is converted
                            // first.
                            SplineSample s = strip.Evaluate(strip.DistanceToPercent(d));
                            // Each sample stands for a square with the strip's size as its side,
                            // whatever way the strip runs. A size of 4 at X 0 blocks X from -2 to
                            // 2, and touching counts as standing on it.
                            float half = s.Size * 0.5f;
                            bool onStrip = b.Min.X <= s.Position.X + half && b.Max.X >= s.Position.X - half && b.Min.Z <= s.Position.Z + half && b.Max.Z >= s.Position.Z - half;
                            Assert.False(onStrip, $"{piece.Name} at {piece.Position} stands on {r.Name} {d} m along it");
                        }

                        // The belt has been checked metre by metre, so its overall box, which
                        // would take in the inside of its bends, is not tested too.
                        continue;
                    }

                    Bounds o = r.GetWorldBounds();
                    // Renderers with a footprint above the limit are exempt from the overlap test.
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
