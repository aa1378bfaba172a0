/*
 * Steps a transform-driven follower along exact-length roads and checks its distance, sideways
 * offset and events. Rig owns the world, builds the level, initializes the follower and records
 * what its events report. Tests then teleport the follower, set its state and move input, and step
 * whole frames of Dt, so expected distances are speed times frames times Dt.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

public class RunnerFollowerTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig : IDisposable
    {
        public Rig(float roadWidth, params float[] lengths)
        {
            World = TestLevels.NewWorld();
            Level = TestLevels.Create(World, TestLevels.LevelOfExactRoads(roadWidth, lengths));
            using World.Scope scope = World.MakeCurrent();
            var go = new GameObject("Follower", World);
            Follower = go.AddComponent<RunnerFollower_Transform>();
            Follower.baseMovementSpeed = 8f;
            // The handlers are attached after Initialize, so the recorded lists hold only what
            // happens once the follower is set up.
            Follower.Initialize(Level);
            Follower.OnActiveRoadChanged += (previous, active) => RoadChanges.Add((previous, active));
            Follower.OnAllRoadFinished += () => FinishedFrames++;
        }

        public World World { get; }

        public RunnerLevel Level { get; }

        public RunnerFollower_Transform Follower { get; }

        public List<(RoadBase? Previous, RoadBase? Active)> RoadChanges { get; } = new();

        /// <summary>
        /// Counts how often the finished event is raised, which tells a single report apart from
        /// one repeated frame after frame.
        /// </summary>
        public int FinishedFrames { get; private set; }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
                World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// At speed 8, 60 frames cover 8 units (5 to 13) and 300 frames cover 40 (5 to 45), well short
    /// of the road's 200. The transform stays behind the target by 1 - 8/60, about 0.867, in both
    /// cases, so the lag must not grow with time.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void TrailsItsTargetByOneMinusSpeedTimesStep(int frames)
    {
        using var rig = new Rig(8f, 200f);
        rig.Follower.TeleportToPosition(5f, 0f);
        rig.Follower.SetActiveState(true);
        rig.Follower.CurrentMoveInput = new Vector2(0f, 1f);

        rig.Step(frames);

        Assert.Equal(5f + 8f * Dt * frames, rig.Follower.ActiveRoadDistance, 2);
        float lag = rig.Follower.ActiveRoadDistance - rig.Follower.Transform.Position.Z;
        Assert.Equal(1f - 8f * Dt, lag, 3);
    }

    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(-1f, -0.75f)]
    public void LateralOffsetKeepsTheFollowerInsideTheEdges(float input, float expected)
    {
        using var rig = new Rig(4f, 200f);
        rig.Follower.TeleportToPosition(5f, 0f);
        rig.Follower.SetActiveState(true);

        // No forward input: it stands still but still slides sideways.
        rig.Follower.CurrentMoveInput = new Vector2(input, 0f);
        rig.Step(120);

        // The road is 4 wide, so offset 0.75 is 1.5 from the centre and leaves 0.5 to the edge for
        // the follower's own half width. Full input therefore ends at 0.75 and not at 1.
        Assert.Equal(expected, rig.Follower.ActiveRoadOffset, 5);
        Assert.Equal(5f, rig.Follower.ActiveRoadDistance, 5);
        Assert.Equal(expected * 2f, rig.Follower.Transform.Position.X, 2);
    }

    [Fact]
    public void ReportsEachRoadChangeOnceAndTheEndEveryFrameWhileActive()
    {
        using var rig = new Rig(8f, 10f, 10f);

        // A teleport onto the second road changes the road silently.
        rig.Follower.TeleportToPosition(12f, 0f);
        Assert.Same(rig.Level.roadManager!.Roads[1], rig.Follower.ActiveRoad);
        rig.Follower.TeleportToPosition(8f, 0f);
        Assert.Empty(rig.RoadChanges);
        rig.Follower.SetActiveState(true);
        rig.Follower.CurrentMoveInput = new Vector2(0f, 1f);

        // 120 frames at speed 8 would cover 16 units from 8, past the chain's end at 20, so the
        // run crosses the junction at 10 and then spends several frames at the end.
        rig.Step(120);

        RoadBase second = rig.Level.roadManager!.Roads[1];
        Assert.Equal(new[] { ((RoadBase?)rig.Level.roadManager.Roads[0], (RoadBase?)second) }, rig.RoadChanges);
        Assert.True(rig.FinishedFrames > 1);

        int finished = rig.FinishedFrames;
        // Deactivating must stop the repeated end report even though the follower still stands at
        // the end.
        rig.Follower.SetActiveState(false);
        rig.Step(5);
        Assert.Equal(finished, rig.FinishedFrames);
    }

    [Fact]
    public void KnockBackNearTheStartMirrorsTheTargetForward()
    {
        using var rig = new Rig(8f, 200f);
        rig.Follower.TeleportToPosition(0.5f, 0f);
        rig.Follower.SetMoveDirection(RunnerFollowerBase.MoveDirection.Backward);

        rig.Step(30);

        // Inactive and backward: half speed back, past 0, and the road point comes back forward.
        Assert.Equal(0.5f - 4f * 0.5f, rig.Follower.ActiveRoadDistance, 3);
        Assert.True(rig.Follower.RoadPivotTransform!.Position.Z > 0f);
    }

    [Fact]
    public void MissingLevelLogsAndLeavesTheFollowerUninitialized()
    {
        using var world = TestLevels.NewWorld();
        using World.Scope scope = world.MakeCurrent();
        RunnerFollower_Transform follower = new GameObject("F", world).AddComponent<RunnerFollower_Transform>();

        follower.Initialize(null);
        // The step shows that a follower without a level can be updated: the test world rethrows
        // callback exceptions, so one thrown here would fail the test.
        world.Step(Dt);

        Assert.False(follower.IsInitialized);
        Assert.True(world.Logger.Contains(Engine.Logging.LogLevel.Error, "Runner Level reference is null!"));
    }
}
