/*
 * Checks what the level debug drawer and the arrows put into the world's DebugDraw buffer: roads,
 * nearby colliders, rays and gate frames. Lines are told apart by colour, so a drawing rule
 * becomes an expected count in CountLines. The road, no-panel and allocation tests run a
 * DebugTestScene, where the panel setting decides whether drawing is on. The arrow and gate tests
 * use a bare world and have to enable DebugDraw themselves.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.Debugging;
using Bowline.Game.Runner;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Combat;
using Bowline.Game.Tests.Runner;
using Bowline.Tests;

namespace Bowline.Game.Tests.Debugging;

public class LevelDebugDrawerTests
{
    /// <summary>
    /// Counts what the buffer holds at this moment, so the result depends on when it was last
    /// cleared. Colours must match exactly.
    /// </summary>
    private static int CountLines(DebugDraw draw, Color color)
    {
        int n = 0;
        for (int i = 0; i < draw.LineCount; i++)
        {
            if (draw.GetLine(i).Color == color)
                n++;
        }

        return n;
    }

    [Fact]
    public void WithDebuggingOnTheRoadChainItsWidthsAndTheCollidersNearThePlayerAreDrawnAndF2HidesThem()
    {
        // Locals declared with using are disposed in reverse order, so the scope below is left
        // before the scene disposes its world.
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.GameManager.StartGameplay();
        scene.Step(3);
        DebugDraw draw = DebugDraw.Of(scene.World);
        LevelDebugDrawer drawer = scene.World.FindFirstComponent<LevelDebugDrawer>()!;
        Assert.True(draw.IsEnabled);

        // Every road sampled every 2 m or less, both ends included; the pre-ending road in its own colour.
        RoadManager roads = scene.LevelManager.CurrentRunnerLevelInstance!.roadManager!;
        int samples = 0, centreSegments = 0, preEndingSegments = 0;
        foreach (RoadBase road in roads.Roads)
        {
            // Rounding up keeps the spacing at or under the limit. With a spacing of 2, a 21 m
            // road gives 11 steps and so 12 samples, one more than steps because both ends count.
            int steps = (int)MathF.Ceiling(road.GetTotalDistance(0f) / LevelDebugDrawer.RoadSampleSpacing);
            samples += steps + 1;
            if (road is PreEndingSplineRoad)
                preEndingSegments += steps;
            else
                centreSegments += steps;
        }

        Assert.Equal(3, roads.Roads.Count);
        // The total spans all three roads, as each is sampled from its own start to its own end.
        Assert.Equal(samples, drawer.RoadSampleCount);
        // Segments plus, per road, a post and a bar across its start.
        Assert.Equal(centreSegments + 2 * 2, CountLines(draw, LevelDebugDrawer.RoadCentreColor));
        // There is one pre-ending road, so a single post and bar are added here, against two pairs
        // for the two ordinary roads above.
        Assert.Equal(preEndingSegments + 2, CountLines(draw, LevelDebugDrawer.PreEndingRoadColor));
        // Its edges lie half the road's width either side of the centre line.
        RoadBase.RoadPoint start = roads.GetRoadPoint(0f, 0f);
        // Looks for the left edge at the very start: for a road 8 wide, 4 to the left of the
        // centre point and 0.05 above it.
        Assert.Contains(draw.Lines, l => l.Color == LevelDebugDrawer.RoadEdgeColor
            && Vector3.Distance(l.Start, start.Position + new Vector3(-start.RoadWidth / 2f, 0.05f, 0f)) < 1e-3f);
        // A box on the enemy layer 5 m ahead of the player is drawn in the enemy colour; one 40 m away is not.
        Transform player = scene.Gameplay.MainPlayerController!.Transform;
        var near = new GameObject("Near", scene.World) { Layer = Bowline.Game.GameFlow.TagsAndLayers.EnemyLayerIndex };
        near.Transform.Position = player.Position + new Vector3(0f, 0f, 5f);
        // Being a trigger must not keep a collider from being drawn.
        near.AddComponent<Bowline.Engine.Physics.BoxCollider>().IsTrigger = true;
        var far = new GameObject("Far", scene.World);
        far.Transform.Position = player.Position + new Vector3(0f, 0f, 40f);
        far.AddComponent<Bowline.Engine.Physics.BoxCollider>();
        // The boxes were added after the last frame, so one more is needed before the drawer can
        // find them.
        scene.Step();
        // Exactly one means the far box was left out and no collider of the player or the level
        // was counted.
        Assert.Equal(1, drawer.NearbyColliderCount);
        DebugCube cube = Assert.Single(draw.Cubes);
        Assert.Equal(LevelDebugDrawer.LayerColor(Bowline.Game.GameFlow.TagsAndLayers.EnemyLayerIndex), cube.Color);
        Assert.False(cube.Solid);

        scene.PressKey(Key.F2);
        Assert.False(draw.IsEnabled);
        // Removes the lines left from before the key press; only then does an empty buffer after
        // two more frames prove that drawing has stopped.
        draw.Clear();
        scene.Step(2);
        Assert.Equal(0, draw.LineCount);
        scene.PressKey(Key.F2);
        Assert.True(draw.IsEnabled);
        // PressKey itself steps two frames, so the drawer has had time to fill the buffer again.
        Assert.True(draw.LineCount > 0);
    }

    [Fact]
    public void WithoutThePanelNothingIsDrawn()
    {
        using var scene = new DebugTestScene(enablePanel: false);
        using World.Scope scope = scene.World.MakeCurrent();
        scene.GameManager.StartGameplay();
        scene.Step(3);

        // The drawer must not exist at all, which is stricter than finding it idle.
        Assert.Null(scene.World.FindFirstComponent<LevelDebugDrawer>());
        Assert.False(DebugDraw.Of(scene.World).IsEnabled);
        Assert.Equal(0, DebugDraw.Of(scene.World).LineCount);
    }

    [Fact]
    public void ArrowsDrawTheRayTheyCastAndWhereItHit()
    {
        using World world = CombatFixture.NewWorld();
        DebugDraw draw = DebugDraw.Of(world);
        draw.IsEnabled = true;
        Enemy enemy = CombatFixture.Enemy(world, new Vector3(0f, 0f, 3f), 10f);
        CombatFixture.Arrow(world, new Vector3(0f, 1f, 0f), 1f, 1);

        CombatFixture.Step(world, 0.5f);

        Assert.True(enemy.CurrentHealth < 10f);
        Assert.True(CountLines(draw, Projectile.DebugRayColor) >= 3, "a streak of rays");
        // The enemy stands at Z = 3 and is met at its near face, so some ray has to end a little
        // before that; the range 2.4 to 3.1 brackets it.
        Assert.Contains(draw.Lines, l => l.Color == Projectile.DebugRayColor && l.End.Z > 2.4f && l.End.Z < 3.1f);
        // The hit point, three axis lines where the ray met the enemy's front face.
        Assert.Equal(3, CountLines(draw, Projectile.DebugHitColor));
    }

    [Fact]
    public void GateSidesAreFramedInTheColourOfWhatTheyDoAndAHarmfulOneIsCrossed()
    {
        using World world = TestLevels.NewWorld();
        LevelObjectRegistry registry = TestLevels.Registry();
        // The level text names the kind mathGate, so the gate kinds must be registered before the
        // level is created from it.
        Bowline.Game.GatesAndPerks.GatesAndPerksContent.Register(registry);
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.StraightRoad(100f, 8f), """
            [ { "kind": "mathGate", "road": 0, "distance": 20, "fields": { "sides": [
                  { "type": "FireAttackMathGateType", "operation": "Add", "number": 10 },
                  { "type": "FireAttackMathGateType", "operation": "Divide", "number": 2 },
                  { "type": "FireRangeMathGateType", "operation": "Multiply", "number": 2, "hidden": true } ] } } ]
            """), registry);
        using World.Scope scope = world.MakeCurrent();
        DebugDraw draw = DebugDraw.Of(world);
        draw.IsEnabled = true;

        // Called directly, with no drawer component and no frame run, so the buffer holds gate
        // lines alone. The check on every line's Z below relies on that.
        LevelDebugDrawer.DrawGates(draw, level.GetManager<Bowline.Game.GatesAndPerks.MathGateManager>()!);

        Assert.Equal(4, CountLines(draw, LevelDebugDrawer.GatePositiveColor));
        // Four edges make the frame and two more lines make the cross; the gaining side has just
        // the four.
        Assert.Equal(4 + 2, CountLines(draw, LevelDebugDrawer.GateNegativeColor));
        // The hidden side multiplies by 2, yet it is counted under its own colour and not as a
        // positive one.
        Assert.Equal(4, CountLines(draw, LevelDebugDrawer.GateHiddenColor));
        // The frames stand on the gate's line, 20 m down the road, side by side from left to right.
        Assert.All(draw.Lines, l => Assert.Equal(20f, l.Start.Z, 2));
        float positiveX = draw.Lines.First(l => l.Color == LevelDebugDrawer.GatePositiveColor).Start.X;
        float hiddenX = draw.Lines.First(l => l.Color == LevelDebugDrawer.GateHiddenColor).Start.X;
        // The sides stand in the order they are listed: the first one, Add, is left of the third,
        // the hidden one.
        Assert.True(positiveX < hiddenX);
    }

    [Fact]
    public void DrawingTheLevelEachFrameAllocatesNothingOnceWarm()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.GameManager.StartGameplay();
        Transform player = scene.Gameplay.MainPlayerController!.Transform;
        for (int i = 0; i < 6; i++)
        {
            var box = new GameObject("Box" + i, scene.World);
            // Spreads the boxes ahead of the player, from 3 to the left and 4 ahead (i = 0) to 2
            // to the right and 9 ahead (i = 5), all close enough to be drawn.
            box.Transform.Position = player.Position + new Vector3(i - 3f, 0f, 4f + i);
            box.AddComponent<Bowline.Engine.Physics.BoxCollider>();
        }

        LevelDebugDrawer drawer = scene.World.FindFirstComponent<LevelDebugDrawer>()!;
        DebugDraw draw = DebugDraw.Of(scene.World);
        // These frames and the five rounds below let buffers grow to their working size, so that
        // growth is not counted in the measurement.
        scene.Step(30);
        for (int i = 0; i < 5; i++)
        {
            drawer.DrawFrame();
            draw.Clear();
        }

        // The drawer's own work, frame after frame, as the window clears after drawing.
        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            // Each draw is paired with a clear; otherwise lines would pile up and the growing
            // buffer would show as allocation.
            for (int i = 0; i < 100; i++)
            {
                drawer.DrawFrame();
                draw.Clear();
            }
        });

        // The measured work ended with a clear, so one more draw fills the buffer. The counts then
        // show that the zero was not reached by drawing nothing.
        drawer.DrawFrame();
        Assert.True(draw.LineCount > 100 && draw.CubeCount == 6, $"{draw.LineCount} lines, {draw.CubeCount} cubes");
        Assert.Equal(6, drawer.NearbyColliderCount);
        Assert.Equal(0, allocated);
    }
}
