/*
 * Checks how the road manager turns a level distance and a sideways offset into a point on a chain
 * of segments, and how it finds the way back from a world position. The tests build a fresh world,
 * get a level from JSON through TestLevels and question that level's road manager; the last one
 * uses a bare manager with no roads. Where a junction or an end is asserted, the roads have exact
 * lengths, so the boundary falls on a whole number.
 */
using System.Numerics;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

public class RoadManagerTests
{
    /// <summary>
    /// With roads of 50 and 30, a junction belongs to the later road: 50 is road 1 at 0, and 79.9
    /// is road 1 at 29.9. Past the end, 100 stays on road 1 at its full 30. A negative distance is
    /// mirrored, so -20 reads as 20.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 20f)]
    [InlineData(50f, 1, 0f)]
    [InlineData(79.9f, 1, 29.9f)]
    [InlineData(100f, 1, 30f)]
    [InlineData(-20f, 0, 20f)]
    public void LevelDistanceLandsOnTheRightSegment(float distance, int expectedRoad, float expectedRoadDistance)
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.LevelOfExactRoads(8f, 50f, 30f));
        RoadManager roads = level.roadManager!;

        RoadBase.RoadPoint p = roads.GetRoadPoint(distance, 0f);

        Assert.Same(roads.Roads[expectedRoad], p.Road);
        Assert.Equal(expectedRoadDistance, p.SplineDistance, 3);

        // The chain is laid end to end along +z, so the level distance is the z coordinate (the end clamps).
        float expectedZ = Math.Min(MathF.Abs(distance), 80f);
        Assert.Equal(expectedZ, p.Position.Z, 2);
        Assert.Equal(80f, roads.TotalRoadLength, 2);
    }

    [Fact]
    public void NegativeDistanceIsMirroredForPointsButClampedWhenLocating()
    {
        using var world = TestLevels.NewWorld();
        RoadManager roads = TestLevels.Create(world, TestLevels.LevelOfExactRoads(8f, 50f, 30f)).roadManager!;

        Assert.Equal(roads.GetRoadPoint(20f, 0.5f).Position, roads.GetRoadPoint(-20f, 0.5f).Position);
        // This overload locates without mirroring: -20 becomes the very start of the chain,
        // although the point lookup above treats it as 20.
        roads.GetRoadPoint(-20f, 0f, out RoadBase? road, out float roadDistance, out _);
        Assert.Same(roads.Roads[0], road);
        Assert.Equal(0f, roadDistance);

        roads.GetRoadPoint(120f, 0f, out road, out roadDistance, out _);
        Assert.Same(roads.Roads[1], road);
        Assert.Equal(30f, roadDistance, 3);
    }

    [Fact]
    public void OffsetsSpanHalfTheWidthEachSide()
    {
        using var world = TestLevels.NewWorld();
        RoadManager roads = TestLevels.Create(world, TestLevels.LevelOfStraightRoads(8f, 50f)).roadManager!;

        RoadBase.RoadPoint centre = roads.GetRoadPoint(10f, 0f);
        RoadBase.RoadPoint right = roads.GetRoadPoint(10f, 1f);
        RoadBase.RoadPoint left = roads.GetRoadPoint(10f, -1f);

        // An offset of 1 means half the road width, so on a road 8 wide it moves the point 4 along
        // the road's right.
        Assert.Equal(4f, right.Position.X - centre.Position.X, 3);
        Assert.Equal(-4f, left.Position.X - centre.Position.X, 3);
        Assert.Equal(right.Position.X, centre.GetRightEdgePosition().X, 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), centre.Right);
    }

    [Fact]
    public void StartEndDistancesAndClosestSampleFollowTheChain()
    {
        using var world = TestLevels.NewWorld();
        RoadManager roads = TestLevels.Create(world, TestLevels.LevelOfExactRoads(8f, 50f, 30f)).roadManager!;

        roads.GetStartEndDistanceForRoad(roads.Roads[1], out float start, out float end);
        Assert.Equal((50f, 80f), (start, end));

        // The position is 3 to the side of the centre line; only its z of 60 decides the distance,
        // which is 10 into the second road.
        RoadManager.LevelSample sample = roads.GetClosestLevelSample(new Vector3(3f, 0f, 60f));
        Assert.Same(roads.Roads[1], sample.Road);
        Assert.Equal(60f, sample.TotalDistance, 1);

        // Beside the junction both segments are equally near: the earlier one keeps it.
        RoadManager.LevelSample junction = roads.GetClosestLevelSample(new Vector3(3f, 0f, 50f));
        Assert.Same(roads.Roads[0], junction.Road);
    }

    [Fact]
    public void EmptyChainAnswersWithTheEmptyPoint()
    {
        using var world = TestLevels.NewWorld();
        using var scope = world.MakeCurrent();
        var go = new Engine.GameObject("Roads", world);
        RoadManager roads = go.AddComponent<RoadManager>();

        // Without roads there is nothing to clamp to, so the answer is a point with a null road
        // and zero width rather than an exception.
        RoadBase.RoadPoint p = roads.GetRoadPoint(10f, 0f);
        Assert.Null(p.Road);
        Assert.Equal(0f, p.RoadWidth);
        Assert.Equal(0f, roads.TotalRoadLength);
    }
}
