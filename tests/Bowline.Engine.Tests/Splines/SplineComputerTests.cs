/*
 * Checks a spline component against shapes whose answers can be worked out by hand: straight
 * lines, circles and degenerate point sets. The tests build a world and a spline with the helpers
 * of SplineFixture, then query it by percent from 0 to 1 or by world distance, and compare vectors
 * within a tolerance. Points are stored in the object's local space and answers come back in world
 * space, so several tests move the object between queries. The last tests cover when the curve is
 * rebuilt and that repeated queries allocate nothing.
 */
using System.Numerics;
using Bowline.Engine.Splines;
using static Bowline.Engine.Tests.Splines.SplineFixture;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Splines;

public class SplineComputerTests
{
    [Fact]
    public void TwoPointSplineIsAStraightLineOfItsExactLength()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));

        Assert.Equal(10f, spline.CalculateLength(), 4);
        Assert.Equal(2.5f, spline.CalculateLength(0.25, 0.5), 4);
        // Swapping the two percents must give the same positive length, not a negative one or
        // zero.
        Assert.Equal(2.5f, spline.CalculateLength(0.5, 0.25), 4);
        for (int i = 0; i <= 10; i++)
        {
            SplineSample s = spline.Evaluate(i / 10.0);
            Near(new Vector3(0, 0, i), s.Position);
            Near(Vector3.UnitZ, s.Forward);
            Near(Vector3.UnitX, s.Right);
            Near(Vector3.UnitY, s.Up);
            Assert.Equal(i / 10.0, s.Percent, 9);
        }
    }

    [Theory]
    [InlineData(true, 16)]
    [InlineData(false, 16)]
    [InlineData(true, 48)]
    public void CircleApproximationHasTheCircumference(bool centripetal, int points)
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, Circle(5f, points));
        spline.Centripetal = centripetal;

        // The circumference is about 31.4, and the allowed half percent covers the gap between the
        // cubic curve and a true circle.
        float expected = 2f * MathF.PI * 5f;
        Assert.InRange(spline.CalculateLength(), expected * 0.995f, expected * 1.005f);

        // Every sample lies near the circle (a cubic through 16 points cuts inside by under 1%),
        // and every control point is passed through.
        for (int i = 0; i <= 100; i++)
            Assert.InRange(spline.EvaluatePosition(i / 100.0).Length(), 5f * 0.985f, 5f * 1.015f);
        // The circle starts on +X and turns towards +Z, so a quarter of the way round is (0, 0,
        // 5).
        Near(new Vector3(0, 0, 5), spline.EvaluatePosition(1.0 / 4.0), 1e-3f);
    }

    /// <summary>
    /// The spline is 10 long, so a distance of 1 is worth 0.1. A negative distance reverses the
    /// direction: 0.3 forward by -1 gives 0.2. The start is clamped before travelling, so -1.0
    /// forward by 1 gives 0.1, whereas clamping only the result would give 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.5f, TravelDirection.Forward, 0.25)]
    [InlineData(0.5, 2.5f, TravelDirection.Backward, 0.25)]
    [InlineData(0.9, 5f, TravelDirection.Forward, 1.0)]
    [InlineData(0.1, 5f, TravelDirection.Backward, 0.0)]
    [InlineData(0.3, -1f, TravelDirection.Forward, 0.2)]
    [InlineData(-1.0, 1f, TravelDirection.Forward, 0.1)]
    [InlineData(0.4, 0f, TravelDirection.Backward, 0.4)]
    public void TravelMovesByWorldDistanceAndClamps(double start, float distance, TravelDirection direction, double expected)
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));

        Assert.Equal(expected, spline.Travel(start, distance, direction), 4);
    }

    [Fact]
    public void TravelOnACurveAgreesWithLengthAndDistanceLookups()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(1, 0, 4), new Vector3(6, 0, 5), new Vector3(9, 2, 12));
        float total = spline.CalculateLength();

        // The trip must stop short of the end of the spline. If it were clamped there, less than
        // 40% of the length would be covered and the way back would not return to 0.1.
        double p = spline.Travel(0.1, total * 0.4f);
        Assert.Equal(total * 0.4f, spline.CalculateLength(0.1, p), 3);
        double back = spline.Travel(p, total * 0.4f, TravelDirection.Backward);
        Assert.Equal(0.1, back, 4);

        // The two lookups must undo each other, on a curve where the points are not evenly spaced.
        Assert.Equal(0.7, spline.DistanceToPercent(spline.PercentToDistance(0.7)), 5);

        // A short hop along the curve is almost a straight chord.
        double q = spline.Travel(0.5, 0.05f);
        Assert.Equal(0.05f, Vector3.Distance(spline.EvaluatePosition(0.5), spline.EvaluatePosition(q)), 3);
    }

    /// <summary>
    /// On a spline along Z the percent is z / 10 and the x and y offsets drop out. Points before
    /// the start or beyond the end clamp to 0 and 1, as with z = -5 and z = 20.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 0.4)]
    [InlineData(-2f, 1f, 7.5f, 0.75)]
    [InlineData(0f, 0f, -5f, 0.0)]
    [InlineData(1f, 0f, 20f, 1.0)]
    public void ProjectionOntoAStraightSplineDropsAPerpendicular(float x, float y, float z, double expectedPercent)
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));

        SplineSample s = spline.Project(new Vector3(x, y, z));

        Assert.Equal(expectedPercent, s.Percent, 4);
        Near(new Vector3(0, 0, (float)expectedPercent * 10f), s.Position, 1e-3f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(135f)]
    [InlineData(250f)]
    public void ProjectionOntoACurvedSplineFindsTheNearestPoint(float degrees)
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, Circle(5f, 24));
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));

        // One point lies outside the circle at radius 7, the other inside at radius 3 and raised
        // by 1. Both share a direction, so both must land on the same point at radius 5.
        SplineSample outside = spline.Project(dir * 7f);
        SplineSample inside = spline.Project(dir * 3f + Vector3.UnitY);

        Near(dir * 5f, outside.Position, 0.02f);
        Near(dir * 5f, inside.Position, 0.02f);
        // Percent follows the angle, for example 90 / 360 = 0.25. The tolerance of 0.001 is about
        // a third of a degree.
        Assert.Equal(degrees / 360.0, outside.Percent, 1e-3);
    }

    [Fact]
    public void ProjectionStaysInsideTheGivenRange()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));

        // Over the whole spline the nearest percent would be 0.9. Limited to 0.2 to 0.5, the
        // answer is the end of the range closest to it.
        SplineSample s = spline.Project(new Vector3(0, 0, 9), 0.2, 0.5);

        Assert.Equal(0.5, s.Percent, 6);
    }

    [Fact]
    public void MovingTheObjectMovesTheSamplesAndWorldPoints()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        // Querying before the move makes sure the curve is already built, so world positions kept
        // from this point on would show up as wrong below.
        Near(new Vector3(0, 0, 5), spline.Evaluate(0.5).Position);

        spline.Transform.Position = new Vector3(100, 0, 0);
        // A quarter turn about Y takes +Z to +X and +X to -Z. The local midpoint (0, 0, 5)
        // therefore becomes (5, 0, 0), and adding the position gives (105, 0, 0).
        spline.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        SplineSample s = spline.Evaluate(0.5);
        Near(new Vector3(105, 0, 0), s.Position);
        Near(Vector3.UnitX, s.Forward);
        Near(new Vector3(0, 0, -1), s.Right);
        Near(new Vector3(110, 0, 0), spline.GetPoint(1).Position);
        Near(new Vector3(0, 0, 10), spline.GetPoint(1, SplineSpace.Local).Position);
        Assert.Equal(10f, spline.CalculateLength(), 3);

        // Writing in world space stores local points, so the curve keeps following the object.
        spline.SetPoint(1, new SplinePoint(new Vector3(100, 0, 0) + new Vector3(20, 0, 0)));
        // The world point (120, 0, 0) lies 20 along the object's turned forward, which is (0, 0,
        // 20) in local space.
        Near(new Vector3(0, 0, 20), spline.GetPoint(1, SplineSpace.Local).Position);
        Assert.Equal(20f, spline.CalculateLength(), 3);

        // Length is measured in world units, so half scale turns the local 20 into 10, and the
        // midpoint sits 5 from the object instead of 10.
        spline.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(10f, spline.CalculateLength(), 3);
        Near(new Vector3(105, 0, 0), spline.Evaluate(0.5).Position);
    }

    [Fact]
    public void ChildSplineFollowsItsParent()
    {
        using World world = NewWorld();
        var parent = new GameObject("Road", world);
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        spline.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(0, 0, 10), spline.EvaluatePosition(1));

        // Only the parent moves here, so the spline has to take its world matrix from the whole
        // chain and not just from its own position.
        parent.Transform.Position = new Vector3(0, 3, 0);

        Near(new Vector3(0, 3, 10), spline.EvaluatePosition(1));
    }

    /// <summary>
    /// Right stays horizontal however steep the spline is. It matches the normalised cross product
    /// of world up and forward: for (1, 1, 1) that is (1, 0, -1) before scaling, giving 0.7071 and
    /// -0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0.70710677f, 0f, -0.70710677f)]
    public void RightIsTheGroundRightOfTheForward(float fx, float fy, float fz, float rx, float ry, float rz)
    {
        using World world = NewWorld();
        var direction = new Vector3(fx, fy, fz);
        SplineComputer spline = Spline(world, Vector3.Zero, direction * 10f);

        SplineSample s = spline.Evaluate(0.3);

        Near(Vector3.Normalize(direction), s.Forward);
        Near(new Vector3(rx, ry, rz), s.Right);
        Assert.True(s.Up.Y > 0f, $"up {s.Up} should point upwards");
        Assert.Equal(0f, Vector3.Dot(s.Up, s.Forward), 4);
        Assert.Equal(0f, Vector3.Dot(s.Up, s.Right), 4);
    }

    [Fact]
    public void VerticalSplineTakesTheObjectsRight()
    {
        using World world = NewWorld();
        // A vertical forward is parallel to world up, so their cross product is zero and
        // normalising it would give NaN. The object's own right is used instead, and the quarter
        // turn makes that -Z, so it cannot be confused with the world's +X.
        SplineComputer spline = Spline(world, Vector3.Zero, new Vector3(0, 10, 0));
        spline.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        SplineSample s = spline.Evaluate(0.5);

        Near(Vector3.UnitY, s.Forward);
        Near(spline.Transform.Right, s.Right);
        Assert.False(float.IsNaN(s.Up.X));
    }

    /// <summary>
    /// Percent 0.25 is halfway along the first segment, so linear gives 4, and 0.875 is three
    /// quarters along the second, 6 - 0.75 * 4 = 3. Smooth gives 4.5, which agrees with a
    /// Catmull-Rom curve whose missing neighbour is mirrored to -2: (2 + 9 * 2 + 9 * 6 - 2) / 16.
    /// It still meets the points exactly, 6 in the middle and 2 at the end.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25, 4f)]
    [InlineData(false, 0.5, 6f)]
    [InlineData(false, 0.875, 3f)]
    [InlineData(true, 0.25, 4.5f)]
    [InlineData(true, 0.5, 6f)]
    [InlineData(true, 1.0, 2f)]
    public void SizeIsInterpolatedBetweenPoints(bool smooth, double percent, float expected)
    {
        using World world = NewWorld();
        var go = new GameObject("Spline", world);
        var spline = go.AddComponent<SplineComputer>();
        spline.SmoothSize = smooth;
        spline.SetPoints(new[]
        {
            new SplinePoint(new Vector3(0, 0, 0), 2f),
            new SplinePoint(new Vector3(0, 0, 10), 6f),
            new SplinePoint(new Vector3(0, 0, 20), 2f),
        });

        Assert.Equal(expected, spline.Evaluate(percent).Size, 4);
    }

    /// <summary>
    /// No points, a single point, and several points in one place: three ways to have no length and
    /// no direction of its own.
    /// </summary>
    public static TheoryData<Vector3[]> DegenerateSplines => new()
    {
        Array.Empty<Vector3>(),
        new[] { new Vector3(1, 2, 3) },
        new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(DegenerateSplines))]
    public void ZeroLengthSplineAnswersWithItsPointAndTheObjectsForward(Vector3[] points)
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, points);
        spline.Transform.Position = new Vector3(10, 0, 0);
        spline.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Without points the answer is the object's position. Otherwise it is the first point in
        // world space: (1, 2, 3) turns to (3, 2, -1) and moves to (13, 2, -1).
        Vector3 expected = points.Length == 0 ? new Vector3(10, 0, 0) : spline.Transform.TransformPoint(points[0]);

        Assert.Equal(0f, spline.CalculateLength());
        // With no length to travel along, the start percent comes back unchanged, and a distance
        // maps to 0 instead of being divided by zero.
        Assert.Equal(0.5, spline.Travel(0.5, 3f));
        Assert.Equal(0.0, spline.DistanceToPercent(3f));
        foreach (double p in new[] { 0.0, 0.5, 1.0 })
        {
            SplineSample s = spline.Evaluate(p);
            Near(expected, s.Position);
            Near(Vector3.UnitX, s.Forward);
            Near(new Vector3(0, 0, -1), s.Right);
        }

        Near(expected, spline.Project(new Vector3(50, 5, 5)).Position);
    }

    [Fact]
    public void CoincidentPointsInsideACurveDoNotBreakIt()
    {
        using World world = NewWorld();
        // The doubled point makes a segment of zero length in the middle, and 0.5 falls right on
        // it. The difference between its two ends gives no direction, yet Forward must still be a
        // clean +Z.
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(0, 0, 10));

        Assert.Equal(10f, spline.CalculateLength(), 2);
        SplineSample s = spline.Evaluate(0.5);
        Near(new Vector3(0, 0, 5), s.Position);
        Near(Vector3.UnitZ, s.Forward);
        Assert.Equal(0.25, spline.Travel(0, 2.5f), 1);
    }

    [Fact]
    public void OnRebuiltFollowsPointChangesButNotMovement()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        int rebuilt = 0;
        spline.OnRebuilt += () => rebuilt++;
        // Building is put off until it is needed: the count reaches 1 with this first query, not
        // when the points were set.
        spline.CalculateLength();
        Assert.Equal(1, rebuilt);

        // Movement changes the world answers but not the local curve, so it must not raise the
        // event.
        spline.Transform.Position = new Vector3(5, 0, 0);
        spline.Evaluate(0.5);
        Assert.Equal(1, rebuilt);

        // Local space matters here because the object now sits at x = 5. Written in world space,
        // the point would be stored 5 to the side and the final length would not be 20.
        spline.SetPoint(1, new SplinePoint(new Vector3(0, 0, 20)), SplineSpace.Local);
        // Stepping the world rebuilds a changed spline without any query, and the query after it
        // finds nothing left to do.
        world.Step(1f / 60f);
        Assert.Equal(2, rebuilt);
        spline.Evaluate(0.5);
        Assert.Equal(2, rebuilt);

        // A forced rebuild runs and raises the event even though no point has changed since the
        // last one.
        spline.RebuildImmediate();
        Assert.Equal(3, rebuilt);
        Assert.Equal(20f, spline.CalculateLength(), 3);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        using World world = NewWorld();
        SplineComputer spline = Spline(world, Circle(5f, 12));
        var sample = default(SplineSample);
        double sum = 0;

        // Every query runs once before counting, so first-call work is not counted as theirs.
        Query(0.5);
        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int i = 0; i < 200; i++)
                Query(i / 200.0);
        });

        // Using the sum shows that the queries returned real values, so the zero below is not the
        // result of work that never ran.
        Assert.True(sum > 0);
        Assert.Equal(0, allocated);

        void Query(double p)
        {
            // This overload fills the caller's sample, and its position, shifted by 1, becomes the
            // point projected below.
            spline.Evaluate(p, ref sample);
            sum += spline.Evaluate(p).Size;
            sum += spline.Travel(p, 1.5f, TravelDirection.Backward);
            sum += spline.CalculateLength(0, p);
            sum += spline.Project(sample.Position + Vector3.UnitX).Percent;
        }
    }
}
