/*
 * Checks the triangulation of a rectangle with one polygon hole cut out, and the test that tells
 * simple polygons from self-crossing ones. Named outlines come from Hole, which builds the
 * road-like ones through Corridor. The main test reads the clipper's Points and Triangles back
 * through Triangle and verifies them in two ways: by total area and by probing a grid of points.
 * The geometry helpers at the end are written independently of the clipper, so an error in it is
 * not repeated in the expected values.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tests.Mathematics;

public sealed class EarClipperTests
{
    /// <summary>
    /// A 20 by 20 rectangle, area 400. A usable hole has to lie strictly inside it.
    /// </summary>
    private static readonly Vector2 Min = new(-10f), Max = new(10f);

    /// <summary>
    /// Only simple outlines belong here; the bow-tie and the folded corridor appear just in the
    /// IsSimple test.
    /// </summary>
    public static TheoryData<string> Holes => new() { "square", "square-clockwise", "bent-corridor", "l-shape", "straight-corridor" };

    [Theory]
    [MemberData(nameof(Holes))]
    public void TheTrianglesCoverTheRectangleExceptTheHoleOnceEach(string name)
    {
        Vector2[] hole = Hole(name);
        var clipper = new EarClipper(64);

        Assert.True(clipper.Triangulate(Min, Max, hole), name);

        float covered = 0f;
        for (int t = 0; t < clipper.TriangleCount; t++)
        {
            (Vector2 a, Vector2 b, Vector2 c) = Triangle(clipper, t);
            // Cross gives twice the signed area. Zero is accepted below, so a degenerate sliver
            // passes but a clockwise triangle does not.
            float area = Cross(a, b, c) * 0.5f;
            Assert.True(area >= 0f, $"{name}: triangle {t} turns clockwise");
            covered += area;
        }

        // For the square hole this is 400 - 16 = 384. The absolute value is needed because a
        // clockwise hole has a negative signed area.
        float expected = (Max.X - Min.X) * (Max.Y - Min.Y) - MathF.Abs(SignedArea(hole));
        Assert.Equal(expected, covered, 2);

        // A grid of probes: inside the hole nothing, elsewhere exactly one triangle.
        for (float x = Min.X + 0.37f; x < Max.X; x += 0.5f)
        {
            for (float y = Min.Y + 0.41f; y < Max.Y; y += 0.5f)
            {
                // The right area alone could hide an overlap balanced by a gap, hence the probes.
                // Their offsets keep them off whole and half coordinates, where the square and
                // L-shaped outlines have their edges.
                var p = new Vector2(x, y);
                int hits = 0;
                for (int t = 0; t < clipper.TriangleCount; t++)
                {
                    (Vector2 a, Vector2 b, Vector2 c) = Triangle(clipper, t);
                    // Inside a counter-clockwise triangle a point lies to the left of all three
                    // edges. The small margin keeps a point on a shared edge from counting for
                    // both neighbours.
                    if (Cross(a, b, p) > 1e-4f && Cross(b, c, p) > 1e-4f && Cross(c, a, p) > 1e-4f)
                        hits++;
                }

                // Within 0.01 of the outline rounding could decide either way, so such probes are
                // skipped.
                bool onEdge = DistanceToOutline(p, hole) < 1e-2f;
                if (!onEdge)
                    Assert.True(hits == (Inside(p, hole) ? 0 : 1), $"{name}: {p} is covered {hits} times");
            }
        }
    }

    [Fact]
    public void UnusableHolesGiveNoTriangles()
    {
        var clipper = new EarClipper(8);
        // Nine points against a limit of 8. They span 8 * 0.7 = 5.6 radians, less than a full
        // turn, so the ring is simple and well inside the rectangle, and only its point count can
        // get it refused.
        Vector2[] tooMany = Enumerable.Range(0, 9).Select(i => new Vector2(MathF.Cos(i * 0.7f), MathF.Sin(i * 0.7f))).ToArray();
        Vector2[][] holes =
        {
            new[] { new Vector2(0f, 0f), new Vector2(1f, 0f) },                              // two points
            new[] { new Vector2(0f, 0f), new Vector2(11f, 0f), new Vector2(0f, 1f) },        // reaches outside
            new[] { new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(0f, 1f) },        // touches the side
            new[] { new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(2f, 2f) },         // no area
            tooMany,
        };
        foreach (Vector2[] hole in holes)
        {
            Assert.False(clipper.Triangulate(Min, Max, hole));
            Assert.Equal(0, clipper.TriangleCount);
        }
    }

    [Theory]
    [InlineData("square", true)]
    [InlineData("bent-corridor", true)]
    [InlineData("straight-corridor", true)]
    [InlineData("bow-tie", false)]
    [InlineData("folded-corridor", false)]
    public void SimplePolygonsAreToldFromCrossingOnes(string name, bool simple)
    {
        Assert.Equal(simple, EarClipper.IsSimple(Hole(name)));
    }

    private static Vector2[] Hole(string name) => name switch
    {
        "square" => new[] { new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(-2f, 2f) },
        "square-clockwise" => new[] { new Vector2(-2f, -2f), new Vector2(-2f, 2f), new Vector2(2f, 2f), new Vector2(2f, -2f) },
        "l-shape" => new[] { new Vector2(-5f, -5f), new Vector2(5f, -5f), new Vector2(5f, -2f), new Vector2(-2f, -2f), new Vector2(-2f, 6f), new Vector2(-5f, 6f) },
        "bent-corridor" => Corridor(i => new Vector2(6f * MathF.Sin(i * 0.35f), -8f + i * 1.6f)),
        "straight-corridor" => Corridor(i => new Vector2(0f, -8f + i * 1.6f)),
        "folded-corridor" => Corridor(i => new Vector2(i < 6 ? 0f : 0f, i < 6 ? -8f + i * 2f : 2f - (i - 6) * 2f)),
        "bow-tie" => new[] { new Vector2(-2f, -2f), new Vector2(2f, 2f), new Vector2(2f, -2f), new Vector2(-2f, 2f) },
        _ => throw new ArgumentException(name),
    };

    // A road's outline: the left edge forwards, the right edge back, one unit either side of the centre line.
    private static Vector2[] Corridor(Func<int, Vector2> centre)
    {
        // Indices 0 to 10 at 1.6 apart take the corridors from y = -8 to 8, and two edges of 11
        // points make an outline of 22.
        const int n = 11;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            // The direction is taken across both neighbours, so centre is also called with -1 and
            // n and must give sensible points there.
            Vector2 c = centre(i), ahead = centre(i + 1) - centre(i - 1);
            // Turns the direction a quarter turn clockwise, to the right of travel. Equal
            // neighbours leave no direction, and normalizing zero would give NaN, hence the fixed
            // fallback.
            Vector2 side = ahead == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(new Vector2(ahead.Y, -ahead.X));
            left.Add(c - side);
            right.Add(c + side);
        }

        // Walking the right edge back joins the far ends to each other; unreversed, the closing
        // lines would cut across the corridor.
        right.Reverse();
        return left.Concat(right).ToArray();
    }

    private static (Vector2, Vector2, Vector2) Triangle(EarClipper c, int t) =>
        (c.Points[c.Triangles[3 * t]], c.Points[c.Triangles[3 * t + 1]], c.Points[c.Triangles[3 * t + 2]]);

    /// <summary>
    /// Twice the signed area of abc, positive when it turns counter-clockwise: (0,0), (1,0), (0,1)
    /// gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Shoelace sum, with the modulo closing the loop from the last corner to the first. The square
    /// gives 16 and its clockwise twin -16.
    /// </summary>
    private static float SignedArea(Vector2[] poly)
    {
        float s = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 p = poly[i], q = poly[(i + 1) % poly.Length];
            s += p.X * q.Y - q.X * p.Y;
        }

        return s * 0.5f;
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Counts the edges crossed by a ray towards +X; an odd number means inside. The first
            // comparison also rules out horizontal edges, so the division never meets a zero
            // height.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }

        return inside;
    }

    private static float DistanceToOutline(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length], ab = b - a;
            // Clamping keeps the nearest point on the edge itself rather than on its endless line.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }
}
