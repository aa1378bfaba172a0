/*
 * Checks the debug draw queue of a world: which lines and cubes each shape turns into, and when
 * queued shapes expire. Each test takes a fresh, enabled queue from Build, draws into it, then
 * reads the result back through LineCount, GetLine, Lines or GetCube. Nothing here renders;
 * ClearDrawn plays the part of a host that has just drawn the queue. Time moves only through
 * world.Step, so the expiry tests decide exactly how many frames pass.
 */
using System.Numerics;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tests.Debugging;

public class DebugDrawTests
{
    /// <summary>
    /// IsEnabled is set here because a disabled queue drops what is drawn; a test that wants the
    /// disabled case switches it off again.
    /// </summary>
    private static (World World, DebugDraw Draw) Build()
    {
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        DebugDraw draw = DebugDraw.Of(world);
        draw.IsEnabled = true;
        return (world, draw);
    }

    [Fact]
    public void NothingIsQueuedWhileDisabled()
    {
        (_, DebugDraw draw) = Build();
        draw.IsEnabled = false;

        // Point and Number feed the line queue and Cube feeds the cube queue, so both counts have
        // to stay at zero.
        draw.Point(Vector3.Zero, Color.Red);
        draw.Number(123, Vector3.Zero, 1f, 2f, Color.Red);
        draw.Cube(Vector3.Zero, Vector3.One, Color.Red, true);

        Assert.Equal(0, draw.LineCount);
        Assert.Equal(0, draw.CubeCount);
    }

    [Fact]
    public void ShapesLiveForTheirDurationOnTheUnscaledClock()
    {
        (World world, DebugDraw draw) = Build();
        // With a time scale of 0 the scaled clock stands still, so a line can only expire below if
        // its age is measured in unscaled time.
        world.Time.TimeScale = 0f;
        draw.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
        draw.Line(Vector3.Zero, Vector3.UnitY, Color.Green, duration: 0.5f);

        // No time has passed yet: the red line, queued without a duration, goes as soon as it
        // counts as drawn, while the green one still has its full 0.5 s.
        draw.ClearDrawn();
        Assert.Equal(1, draw.LineCount);
        Assert.Equal(Vector3.UnitY, draw.GetLine(0).End);

        // Paused game, running real clock: the half-second line still runs out.
        for (int i = 0; i < 40; i++)
            world.Step(1f / 60f);
        // Forty steps of 1/60 s are about 0.67 s, past the green line's 0.5 s.
        draw.ClearDrawn();
        Assert.Equal(0, draw.LineCount);
    }

    [Fact]
    public void WithNoHostDrawingTheFirstShapeOfAFrameDropsWhatRanOut()
    {
        (World world, DebugDraw draw) = Build();
        world.Step(1f / 60f);
        draw.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
        draw.Line(Vector3.Zero, Vector3.UnitY, Color.Green, duration: 0.5f);
        world.Step(1f / 60f);

        // ClearDrawn is not called in this test, so the first draw of the new frame does the
        // clearing: red has no duration and goes, green has used about 0.017 s of 0.5 s and stays
        // ahead of the new blue line.
        draw.Line(Vector3.Zero, Vector3.UnitZ, Color.Blue);
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitZ }, draw.Lines.Select(l => l.End));

        // A second shape in the same frame keeps the first.
        draw.Cube(Vector3.Zero, Vector3.One, Color.Blue, false);
        Assert.Equal(2, draw.LineCount);

        for (int i = 0; i < 40; i++)
            world.Step(1f / 60f);
        // About 0.67 s later green has run out too. One new line is enough to clear both queues,
        // which is why the cube is gone although no cube was drawn.
        draw.Line(Vector3.Zero, -Vector3.UnitX, Color.Blue);
        Assert.Equal(-Vector3.UnitX, Assert.Single(draw.Lines).End);
        Assert.Equal(0, draw.CubeCount);
    }

    [Fact]
    public void PointIsThreeAxisLinesOfItsSize()
    {
        (_, DebugDraw draw) = Build();
        var p = new Vector3(1f, 2f, 3f);

        // The last two arguments are duration 0 and size 2; each axis line reaches half the size,
        // 1 unit, to either side of p, in the order X, Y, Z.
        draw.Point(p, Color.Red, 0f, 2f);

        Assert.Equal(3, draw.LineCount);
        Assert.Equal(p - Vector3.UnitX, draw.GetLine(0).Start);
        Assert.Equal(p + Vector3.UnitX, draw.GetLine(0).End);
        Assert.Equal(p + Vector3.UnitY, draw.GetLine(1).End);
        Assert.Equal(p + Vector3.UnitZ, draw.GetLine(2).End);
    }

    [Fact]
    public void ArrowShaftIsCentredAndItsHeadSpreadsSideways()
    {
        (_, DebugDraw draw) = Build();

        draw.Arrow(4f, 1f, new Vector3(0f, 0f, 10f), Vector3.UnitZ, Vector3.UnitY, Color.Red);

        Assert.Equal(3, draw.LineCount);
        // The given position is the middle of the shaft, so length 4 reaches 2 units either way
        // from z = 10.
        Assert.Equal(new Vector3(0f, 0f, 8f), draw.GetLine(0).Start);
        Assert.Equal(new Vector3(0f, 0f, 12f), draw.GetLine(0).End);

        // forward x up = (0,0,1) x (0,1,0) = (-1,0,0)
        Assert.Equal(new Vector3(0f, 0f, 12f), draw.GetLine(1).Start);
        // A head size of 1 puts each barb's end 0.5 behind the tip (12 - 0.5 = 11.5) and 0.5 to
        // the side, first along forward x up and then opposite to it.
        Assert.Equal(new Vector3(-0.5f, 0f, 11.5f), draw.GetLine(1).End);
        Assert.Equal(new Vector3(0.5f, 0f, 11.5f), draw.GetLine(2).End);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 8)]
    [InlineData(0f, 0f, 1f, 5)]
    [InlineData(1f, 1f, 0f, 3)]
    public void CircleIsAClosedPolygonOnTheRadiusInTheNormalsPlane(float nx, float ny, float nz, int segments)
    {
        (_, DebugDraw draw) = Build();
        // Unit length matters for the plane check below: only then is the dot product the distance
        // from the plane. (1, 1, 0) has length 1.41 before this.
        Vector3 normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        var center = new Vector3(3f, -1f, 2f);

        draw.Circle(center, normal, 2f, Color.Red, 0f, segments);

        Assert.Equal(segments, draw.LineCount);
        // The last end point may miss the first start by rounding, so closure is checked with a
        // tolerance; the joints between neighbours further down must match exactly.
        Assert.Equal(draw.GetLine(0).Start, draw.GetLine(segments - 1).End, new Vector3Comparer(1e-4f));
        for (int i = 0; i < segments; i++)
        {
            Vector3 p = draw.GetLine(i).End;
            Assert.Equal(2f, Vector3.Distance(center, p), 3);
            Assert.Equal(0f, Vector3.Dot(p - center, normal), 3);
            if (i > 0)
                Assert.Equal(draw.GetLine(i - 1).End, draw.GetLine(i).Start);
        }
    }

    [Fact]
    public void CircleStartsOnTheSecondAxisAndNeedsSegments()
    {
        (_, DebugDraw draw) = Build();
        DebugDraw.GetCircleAxes(Vector3.UnitY, out Vector3 u, out Vector3 v);

        // Zero segments must queue nothing, not even a degenerate line.
        draw.Circle(Vector3.Zero, Vector3.UnitY, 1f, Color.Red, 0f, 0);
        Assert.Equal(0, draw.LineCount);

        draw.Circle(Vector3.Zero, Vector3.UnitY, 1f, Color.Red, 0f, 4);
        Assert.Equal(v, draw.GetLine(0).Start);

        // A vertical normal uses the right axis as reference: up x right = -forward.
        Assert.Equal(-Vector3.UnitZ, u);
    }

    [Fact]
    public void ZeroNormalCollapsesToTheCentreInsteadOfNaN()
    {
        (_, DebugDraw draw) = Build();
        var center = new Vector3(1f, 2f, 3f);

        // Normalizing a zero vector gives NaN. Here the axes must come out as zero instead, so the
        // six lines are still queued but each has shrunk to the centre.
        draw.Circle(center, Vector3.Zero, 5f, Color.Red, 0f, 6);

        Assert.Equal(6, draw.LineCount);
        for (int i = 0; i < draw.LineCount; i++)
            Assert.Equal(center, draw.GetLine(i).End);
    }

    /// <summary>
    /// The counts add up the lit segments: 8 lights 7; -12 is 1 for the minus, 2 for the "1" and 5
    /// for the "2"; 1.5 is 2 + 5, as the decimal separator adds none; 0 lights 6.
    /// </summary>
    [Theory]
    [InlineData(8.0, 7)]
    [InlineData(-12.0, 1 + 2 + 5)]
    [InlineData(1.5, 2 + 5)]
    [InlineData(0.0, 6)]
    public void NumbersAreSevenSegmentFiguresAndOtherCharactersDrawNothing(double number, int lines)
    {
        (_, DebugDraw draw) = Build();

        draw.Number(number, Vector3.Zero, 1f, 2f, Color.Red);

        Assert.Equal(lines, draw.LineCount);
    }

    [Fact]
    public void NumberFiguresAreCentredOneAndAHalfWidthsApartInTheGroundPlane()
    {
        (_, DebugDraw draw) = Build();

        draw.Text("11", new Vector3(0f, 5f, 0f), 2f, 4f, Color.Red);

        // Each "1" is its two right segments at x = centre + width / 2; centres at -1.5 and +1.5.
        Assert.Equal(4, draw.LineCount);
        // Height runs along Z: with height 4 the figure starts at z = 2 and ends at z = -2, while
        // y keeps the text's 5. In x, -1.5 + 1 = -0.5 for the first figure and 1.5 + 1 = 2.5 for
        // the second.
        Assert.Equal(new Vector3(-0.5f, 5f, 2f), draw.GetLine(0).Start);
        Assert.Equal(new Vector3(-0.5f, 5f, -2f), draw.GetLine(1).End);
        Assert.Equal(new Vector3(2.5f, 5f, 2f), draw.GetLine(2).Start);
    }

    [Fact]
    public void MatrixAppliesToQueuedPointsAndCubes()
    {
        (_, DebugDraw draw) = Build();
        draw.Matrix = Matrix4x4.CreateTranslation(10f, 0f, 0f);

        draw.Line(Vector3.Zero, Vector3.UnitZ, Color.Red);
        // A size of 2 spans -1 to 1 on each axis, so after the shift by 10 corner 0 (the minimum)
        // has x = 9 and corner 7 (the maximum) has x = 11.
        draw.Cube(Vector3.Zero, new Vector3(2f, 2f, 2f), Color.Red, solid: false);

        Assert.Equal(new Vector3(10f, 0f, 1f), draw.GetLine(0).End);
        Assert.Equal(new Vector3(9f, -1f, -1f), draw.GetCube(0).GetCorner(0));
        Assert.Equal(new Vector3(11f, 1f, 1f), draw.GetCube(0).GetCorner(7));
    }

    [Fact]
    public void QueuesStopAtTheirCapacity()
    {
        (_, DebugDraw draw) = Build();
        // A point needs 3 lines, so 5 is reached inside the second point: the limit counts lines,
        // and a shape can be queued in part.
        draw.Capacity = 5;

        for (int i = 0; i < 10; i++)
            draw.Point(Vector3.Zero, Color.Red);

        Assert.Equal(5, draw.LineCount);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public Vector3Comparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
        /// the coordinates could not promise; a constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
