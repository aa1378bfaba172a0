using System.Numerics;

namespace Bowline.Engine.Mathematics;

/// <summary>
/// Triangulates an axis-aligned rectangle with one simple polygon cut out of it, by ear
/// clipping: the hole is joined to the rectangle's right side by a bridge from its right-most
/// point, which makes one polygon without holes. The buffers are the caller's, so a shape that is
/// cut again and again (a lawn around a road that moves) allocates nothing after the first time.
/// </summary>
public sealed class EarClipper
{
    private const float Epsilon = 1e-9f;

    private readonly int[] _polygon;
    private readonly int[] _next;
    private readonly int[] _prev;

    /// <param name="maxHoleVertices">The most hole vertices <see cref="Triangulate"/> will be given.</param>
    public EarClipper(int maxHoleVertices)
    {
        MaxHoleVertices = maxHoleVertices;
        Points = new Vector2[MaxPointCount(maxHoleVertices)];
        int polygon = maxHoleVertices + 7;
        _polygon = new int[polygon];
        _next = new int[polygon];
        _prev = new int[polygon];
        Triangles = new int[3 * (polygon - 2)];
    }

    public int MaxHoleVertices { get; }

    /// <summary>
    /// The points the triangles index after <see cref="Triangulate"/>: the rectangle's corners
    /// (min-min, max-min, max-max, min-max), the bridge's foot on the right side, then the hole's
    /// vertices in the order given.
    /// </summary>
    public Vector2[] Points { get; }

    public int PointCount { get; private set; }

    /// <summary>Three point indices a triangle, each counter-clockwise (x right, y up).</summary>
    public int[] Triangles { get; }

    public int TriangleCount { get; private set; }

    /// <summary>The points a cut with <paramref name="holeVertices"/> vertices makes.</summary>
    public static int MaxPointCount(int holeVertices) => holeVertices + 5;

    /// <summary>
    /// Cuts <paramref name="hole"/> (a simple polygon strictly inside the rectangle, either
    /// winding) out of the rectangle <paramref name="min"/>..<paramref name="max"/>. False, with
    /// no triangles, when the hole is not usable (too few or too many points, not inside, no area)
    /// or the clipper finds no ear to cut. A hole that crosses itself is the caller's to refuse
    /// (<see cref="IsSimple"/>): what is cut around one is not a lawn with one hole.
    /// </summary>
    public bool Triangulate(Vector2 min, Vector2 max, ReadOnlySpan<Vector2> hole)
    {
        TriangleCount = 0;
        PointCount = 0;
        int h = hole.Length;
        if (h < 3 || h > MaxHoleVertices || !(max.X > min.X && max.Y > min.Y))
            return false;

        // Corners, the bridge's foot, then the hole.
        Points[0] = min;
        Points[1] = new Vector2(max.X, min.Y);
        Points[2] = max;
        Points[3] = new Vector2(min.X, max.Y);
        int rightMost = 0;
        float area = 0f;
        for (int i = 0; i < h; i++)
        {
            Vector2 p = hole[i];
            if (!(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y))
                return false;
            Points[5 + i] = p;
            if (p.X > hole[rightMost].X)
                rightMost = i;
            Vector2 q = hole[(i + 1) % h];
            area += p.X * q.Y - q.X * p.Y;
        }

        if (MathF.Abs(area) < Epsilon)
            return false;
        Vector2 m = hole[rightMost];
        Points[4] = new Vector2(max.X, m.Y);
        PointCount = 5 + h;

        // One polygon, counter-clockwise: the outline up to the bridge's foot, across to the hole,
        // round the hole clockwise back to where the bridge met it, and back to the foot.
        int n = 0;
        _polygon[n++] = 0;
        _polygon[n++] = 1;
        _polygon[n++] = 4;
        int step = area > 0f ? -1 : 1;
        for (int k = 0; k <= h; k++)
            _polygon[n++] = 5 + (((rightMost + step * k) % h) + h) % h;
        _polygon[n++] = 4;
        _polygon[n++] = 2;
        _polygon[n++] = 3;

        if (!Clip(n))
        {
            TriangleCount = 0;
            return false;
        }

        return true;
    }

    /// <summary>Whether no two edges of the closed polygon cross or touch, other than neighbours at their shared corner.</summary>
    public static bool IsSimple(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                if (j == i + 1 || (i == 0 && j == n - 1))
                    continue;
                if (SegmentsMeet(a, b, polygon[j], polygon[(j + 1) % n]))
                    return false;
            }
        }

        return true;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (d1 == 0f && d2 == 0f)
        {
            // On one line (a straight road's edge): they meet only if they overlap along it.
            return MathF.Max(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) <= MathF.Min(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))
                && MathF.Max(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) <= MathF.Min(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        }

        return ((d1 <= 0f && d2 >= 0f) || (d1 >= 0f && d2 <= 0f)) && ((d3 <= 0f && d4 >= 0f) || (d3 >= 0f && d4 <= 0f));
    }

    private bool Clip(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _next[i] = (i + 1) % n;
            _prev[i] = (i + n - 1) % n;
        }

        int left = n, current = 0, sinceLastEar = 0;
        while (left > 3)
        {
            if (sinceLastEar > left)
                return false;
            int a = _prev[current], c = _next[current];
            if (IsEar(a, current, c))
            {
                AddTriangle(a, current, c);
                _next[a] = c;
                _prev[c] = a;
                left--;
                sinceLastEar = 0;
                current = a;
                continue;
            }

            sinceLastEar++;
            current = c;
        }

        AddTriangle(_prev[current], current, _next[current]);
        return true;
    }

    private bool IsEar(int ia, int ib, int ic)
    {
        Vector2 a = Points[_polygon[ia]], b = Points[_polygon[ib]], c = Points[_polygon[ic]];
        if (Cross(a, b, c) <= Epsilon)
            return false;

        // No other corner of what is left may lie inside; the bridge's doubled points may touch it.
        for (int j = _next[ic]; j != ia; j = _next[j])
        {
            Vector2 p = Points[_polygon[j]];
            if (p == a || p == b || p == c)
                continue;
            if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f)
                return false;
        }

        return true;
    }

    private void AddTriangle(int ia, int ib, int ic)
    {
        int t = 3 * TriangleCount++;
        Triangles[t] = _polygon[ia];
        Triangles[t + 1] = _polygon[ib];
        Triangles[t + 2] = _polygon[ic];
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
