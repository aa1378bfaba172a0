/*
 * Checks the centred ending area, the stretch that closes a level: its road geometry, its finish
 * decorations, its timed ending animation, its glowing strip and its loading from level JSON. Most
 * tests make a fresh EconomyTestWorld, get an initialized area from CreateArea and then query it
 * directly or advance it with World.Step. Animation and glow change with world time, so those
 * tests step the world between starting an effect and asserting on it. The last test builds the
 * area through the level registry instead, covering validation as well as construction.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Ending;
using Bowline.Game.Levels;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Economy;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Ending;

public class EndingAreaTests
{
    private const float Length = 20f;
    private const float Width = 6f;

    /// <summary>
    /// Initialize is called by hand after instantiating, inside the same world scope. The area has
    /// no parent and its start marker sits at the origin, so the tests can compare returned
    /// positions directly with marker coordinates: entry at z 0, finish at z 20.
    /// </summary>
    private static CenteredEndingArea CreateArea(EconomyTestWorld t)
    {
        using World.Scope scope = t.Current();
        GameObject go = t.World.Instantiate(EndingAreaTemplates.CreateCentered(Length, Width));
        CenteredEndingArea area = go.GetComponent<CenteredEndingArea>()!;
        area.Initialize();
        return area;
    }

    /// <summary>
    /// Distance is clamped to the 0 to 20 span for position and width, and the width shrinks
    /// linearly down to a floor. At distance 10 the point is halfway, so the width is 6 * 0.5 = 3;
    /// at 25 the position stays at z 20 and the width is MinimumWidth.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, Width)]
    [InlineData(10f, 0f, 10f, Width * 0.5f)]
    [InlineData(25f, 0f, Length, CenteredEndingArea.MinimumWidth)]
    public void PointsClampToTheMarkersAndNarrowTowardsTheFinish(float distance, float offset, float expectedZ, float expectedWidth)
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);

        RoadBase.RoadPoint p = area.GetPoint(distance, offset);

        Assert.Equal(expectedZ, p.Position.Z, 4);
        Assert.Equal(expectedWidth, p.RoadWidth, 4);
        // SplineDistance reports the distance as asked for, not the clamped one: -5 comes back as
        // -5 although the position is the entry.
        Assert.Equal(distance, p.SplineDistance);
        Assert.Same(area, p.Road);
        Assert.Equal(Vector3.UnitZ, p.Forward);
    }

    [Fact]
    public void OffsetsSpanTheEntryWidthAndConvergeAtTheFinish()
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);

        Assert.Equal(new Vector3(Width * 0.5f, 0f, 0f), area.GetPoint(0f, 1f).Position);
        // Offsets are clamped to the range -1 to 1 before they scale half the width, so 7 lands on
        // the same edge as 1, at x = 3.
        Assert.Equal(new Vector3(Width * 0.5f, 0f, 0f), area.GetPoint(0f, 7f).Position);
        Assert.Equal(new Vector3(-Width * 0.5f, 0f, 0f), area.GetPoint(0f, -1f).Position);
        // The road is down to MinimumWidth here, so even the edge offsets must fall within 0.005
        // of the centre line.
        foreach (float offset in new[] { -1f, -0.3f, 0.6f, 1f })
            Assert.True(Vector3.Distance(area.GetPoint(Length, offset).Position, new Vector3(0f, 0f, Length)) <= 0.005f);
    }

    [Fact]
    public void ClosestPointIsTheEntryAndTheExitIsEmpty()
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);

        // The query point lies 15 along the road, yet the answer is the entry at distance 0: the
        // closest point does not depend on a projection onto this road.
        RoadBase.RoadPoint closest = area.GetClosestPoint(new Vector3(3f, 0f, 15f));
        Assert.Equal(0f, closest.SplineDistance);
        Assert.Equal(Vector3.Zero, closest.Position);
        Assert.Equal(Width, closest.RoadWidth);
        // The exit is an empty point with no Road, so a caller must check Road before using the
        // position, which is zero and not the finish.
        RoadBase.RoadPoint exit = area.GetExitPoint();
        Assert.Null(exit.Road);
        Assert.Equal(Vector3.Zero, exit.Position);
        Assert.Equal(0f, exit.RoadWidth);
        Assert.Equal(Length, area.GetTotalDistance(0.5f), 4);
        Assert.Equal(0, area.GetSubIndex(1f));
    }

    // The bow ends its run at the finish marker: the arch with its "FINISH" banner and the chequered
    // line stand there, and the confetti is thrown from the arch in over the road.
    [Fact]
    public void TheFinishArchAndLineStandAtTheFinishMarkerAndTheConfettiFliesInOverTheRoad()
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);
        Vector3 finish = area.movementFinishPoint!.Position;
        Transform model = area.Transform.Find("Model")!;
        Assert.True(Vector3.Distance(finish, model.Find("FinishArch")!.Position) < 1e-4f);
        Transform line = model.Find("FinishLine")!;
        // The line is measured backwards from the marker: it lies 0.5 to 1.5 units before the
        // finish, so the bow crosses it before it reaches the arch.
        Assert.InRange(finish.Z - line.Position.Z, 0.5f, 1.5f);
        var squares = new List<MeshRenderer>();
        line.GameObject.GetComponentsInChildren(squares);
        Assert.True(squares.Count >= 8);
        var texts = new List<TextMesh3D>();
        model.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, x => x.Text == "FINISH");

        Assert.True(area.endingParticles.Length >= 2);
        foreach (ParticleSystem confetti in area.endingParticles)
        {
            Vector3 p = confetti.Transform.Position;
            Assert.InRange(finish.Z - p.Z, 0f, 1f);
            Assert.True(MathF.Abs(p.X) > Width * 0.5f, "thrown from beside the road");
            Vector3 throwDirection = confetti.Transform.Forward;
            // A negative product means the throw points against the side the emitter stands on: an
            // emitter at x = 4 needs a negative X direction, one at x = -4 a positive one. The Y
            // bound demands a clear upward tilt as well.
            Assert.True(throwDirection.Y > 0.3f && throwDirection.X * p.X < 0f, $"confetti at {p} thrown along {throwDirection}, not up and in over the road");
        }
    }

    /// <summary>
    /// Each handler records IsEndingAnimationActive as it sees it, so the strings prove both the
    /// order and the state. The flag must drop only after the callback and then the event have run;
    /// code in either handler may rely on it still being true.
    /// </summary>
    [Fact]
    public void FinishCallbackRunsBeforeTheEventAfterOneSecondWhileStillActive()
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);
        var order = new List<string>();
        area.OnEndingAnimationFinished += () => order.Add("event:" + area.IsEndingAnimationActive);

        using (t.Current())
            ((IEndingArea)area).StartEndingAnimation(() => order.Add("callback:" + area.IsEndingAnimationActive));
        Assert.True(area.IsEndingAnimationActive);
        Assert.All(area.endingParticles, p => Assert.True(p.IsPlaying));

        // Nothing may fire in the first 50 steps, and both handlers must have run by step 62,
        // which brackets the end of the animation without depending on an exact frame.
        for (int i = 0; i < 50; i++)
            t.World.Step(EconomyTestWorld.Dt);
        Assert.Empty(order);
        for (int i = 0; i < 12; i++)
            t.World.Step(EconomyTestWorld.Dt);

        Assert.Equal(new[] { "callback:True", "event:True" }, order);
        Assert.False(area.IsEndingAnimationActive);
    }

    /// <summary>
    /// The samples fit a triangle wave of period 2 raised by 0.1 and capped at 1. Time 0.5 gives
    /// 0.5 + 0.1 = 0.6; time 1 would give 1.1 and is capped; time 3.1 is 1.1 into its period, so
    /// the wave has fallen to 0.9 and the result is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(2f, 0.1f)]
    [InlineData(4f, 0.1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3.1f, 1f)]
    public void GlowPulsesBetweenATenthAndFull(float time, float expectedAlpha) =>
        Assert.Equal(expectedAlpha, CenteredEndingArea.GlowAlpha(time), 4);

    [Fact]
    public void GlowTintsOnlyThroughThePropertyBlockOnceStarted()
    {
        using var t = new EconomyTestWorld();
        CenteredEndingArea area = CreateArea(t);
        MeshRenderer strip = area.lightSaberMeshRenderer!;
        Color original = strip.Material!.GetColor(CenteredEndingArea.TINT_COLOR_PARAM);

        // A step before the effect starts must leave the renderer without a property block, so an
        // idle strip shows its material's own colour.
        t.World.Step(EconomyTestWorld.Dt);
        Assert.Null(strip.PropertyBlock);

        area.StartLightSaberEffect();
        for (int i = 0; i < 30; i++)
            t.World.Step(EconomyTestWorld.Dt);

        Color tint = strip.ResolveColor(CenteredEndingArea.TINT_COLOR_PARAM, Color.Clear);
        // The pulse follows the world's time since start, not the time since
        // StartLightSaberEffect, so the expected alpha includes the step made before the effect
        // began.
        Assert.Equal(CenteredEndingArea.GlowAlpha(t.World.Time.TimeSinceStart), tint.A, 4);
        Assert.Equal(original.R, tint.R);
        // The material keeps its colour while the resolved tint changes; writing the alpha into
        // the material would fail here.
        Assert.Equal(original, strip.Material.GetColor(CenteredEndingArea.TINT_COLOR_PARAM));
    }

    [Fact]
    public void LevelFilesBuildTheEndingRoadAndRefuseCoincidentMarkers()
    {
        LevelObjectRegistry registry = LevelObjectRegistry.CreateWithBuiltIns();
        EndingContent.Register(registry);
        // The ending follows a straight road of 30, hence the leading comma in the appended JSON.
        // With markers 12 apart, the whole chain must measure 30 + 12 = 42.
        string good = TestLevels.Level(TestLevels.StraightRoad(30f) + """, { "kind": "ending", "movementStartPoint": [0, 0, 0], "movementEndPoint": [0, 0, 12], "roadWidth": 5 }""");
        Assert.Empty(ContentValidator.ValidateLevel("good.json", good, registry));

        using var t = new EconomyTestWorld();
        RunnerLevel level = TestLevels.Create(t.World, good, registry);
        using (t.Current())
        {
            var area = Assert.IsType<CenteredEndingArea>(level.roadManager!.EndingRoad);
            Assert.Equal(12f, area.TotalDistance, 3);
            Assert.Equal(area.Transform.Position, area.GetEntryPoint().Position);
            Assert.Equal(30f + 12f, level.roadManager.TotalRoadLength, 1);
        }

        // One level carries three mistakes at once: coincident markers, a zero width and an
        // unknown field. All three must be reported together, each under its own JSON path, so
        // validation cannot stop at the first problem.
        string bad = TestLevels.Level("""{ "kind": "ending", "movementStartPoint": [0, 0, 3], "movementEndPoint": [0, 0, 3], "roadWidth": 0, "glow": 1 }""");
        IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateLevel("bad.json", bad, registry);
        Assert.Contains(problems, p => p.Path == "$.roads[0].movementEndPoint" && p.Reason.Contains("differ"));
        Assert.Contains(problems, p => p.Path == "$.roads[0].roadWidth");
        Assert.Contains(problems, p => p.Path == "$.roads[0].glow" && p.Reason == "unknown field");
    }
}
