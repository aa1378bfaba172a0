/*
 * Rasterises simple shapes into one square texture on the CPU, pixel by pixel. Each shape method
 * hands Paint a distance function; Paint visits the whole texture, turns the distance into
 * coverage and then blends the colour in or cuts it out. Sunburst has no outline, so it skips
 * Paint and blends its pixels directly. Shapes are composited in call order: a cut removes just
 * what was painted before it, and a later shape can cover the hole again. Call Finish after the
 * last shape.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>
/// Paints anti-aliased shapes into a square texture, in icon units 0..1 with y up. Each shape is
/// a signed distance (negative inside), so edges come out smooth at any icon size. Painting
/// with a fully transparent colour cuts the shape out instead.
/// </summary>
public sealed class IconPainter
{
    private readonly Texture _texture;
    private readonly int _size;

    public IconPainter(string name, int size = 128)
    {
        _size = size;
        _texture = new Texture(name, size, size) { WrapRepeat = false };
        // Blend and Cut both read the pixel already there, so the texture has to start out
        // transparent.
        _texture.Fill(Color.Clear);
    }

    /// <summary>
    /// Hands out the painter's own texture, not a copy, after marking it changed.
    /// </summary>
    public Texture Finish()
    {
        _texture.MarkChanged();
        return _texture;
    }

    public void Circle(Vector2 c, float r, Color color) => Paint(color, p => Vector2.Distance(p, c) - r);

    /// <summary>
    /// The radius runs to the middle of the band: r 0.4 with width 0.1 covers 0.35 to 0.45.
    /// </summary>
    public void Ring(Vector2 c, float r, float width, Color color) => Paint(color, p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f);

    public void Box(Vector2 c, Vector2 half, float radius, Color color) => Paint(color, p => RoundedBox(p - c, half, radius));

    public void Line(Vector2 a, Vector2 b, float width, Color color) => Paint(color, p => Segment(p, a, b) - width * 0.5f);

    /// <summary>A filled convex or concave polygon (even-odd rule).</summary>
    public void Polygon(Vector2[] points, Color color) => Paint(color, p => PolygonDistance(p, points));

    /// <summary>
    /// Outer and inner corners alternate every 180 / points degrees. Five points give ten corners
    /// 36 degrees apart, and the default 90 degrees puts the first tip straight up.
    /// </summary>
    public void Star(Vector2 c, float outer, float inner, Color color, int points = 5, float rotationDegrees = 90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        Polygon(pts, color);
    }

    /// <summary>Rays from the centre, alternating full and faded (the success sunburst).</summary>
    public void Sunburst(Vector2 c, int rays, Color a, Color b)
    {
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                Vector2 p = ToUnits(x, y) - c;
                float angle = MathF.Atan2(p.Y, p.X);
                // Atan2 returns -pi to pi, so adding 1 keeps the sector number positive. The two
                // tones meet correctly at the seam on the left only with an even ray count.
                float sector = (angle / (2f * MathF.PI) + 1f) * rays;
                bool even = ((int)MathF.Floor(sector) & 1) == 0;
                float fade = Mathf.Clamp01(1f - p.Length() / 0.5f);
                Color col = (even ? a : b);
                Blend(x, y, col.WithAlpha(col.A * fade));
            }
        }
    }

    // A fully transparent colour cuts the shape out of what is already painted.
    private void Paint(Color color, Func<Vector2, float> distance)
    {
        bool erase = color.A <= 0f;
        float pixel = 1f / _size;
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                float d = distance(ToUnits(x, y)) / pixel;
                // The edge ramp is one pixel wide: a pixel centre on the outline gets 0.5, half a
                // pixel inside gets 1 and half a pixel outside gets 0.
                float coverage = Mathf.Clamp01(0.5f - d);
                if (coverage <= 0f)
                    continue;
                if (erase)
                    Cut(x, y, coverage);
                else
                    Blend(x, y, color.WithAlpha(color.A * coverage));
            }
        }
    }

    // Texture rows run top to bottom; icon units run bottom to top.
    private Vector2 ToUnits(int x, int y) => new((x + 0.5f) / _size, 1f - (y + 0.5f) / _size);

    private void Cut(int x, int y, float coverage)
    {
        Color dst = _texture.GetPixel(x, y);
        _texture.SetPixel(x, y, dst.WithAlpha(dst.A * (1f - coverage)));
    }

    private void Blend(int x, int y, Color src)
    {
        Color dst = _texture.GetPixel(x, y);
        // Source-over blending with straight alpha. Half-opaque white over a clear pixel gives
        // alpha 0.5 and stays pure white, because the colour sum is divided by the resulting
        // alpha; that is also why zero alpha returns early.
        float a = src.A + dst.A * (1f - src.A);
        if (a <= 0f)
            return;
        Color c = new((src.R * src.A + dst.R * dst.A * (1f - src.A)) / a, (src.G * src.A + dst.G * dst.A * (1f - src.A)) / a, (src.B * src.A + dst.B * dst.A * (1f - src.A)) / a, a);
        _texture.SetPixel(x, y, c);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Measures to a box shrunk by r, then subtracts r to round the corners. The Max term is
        // the distance outside, the Min term the depth inside.
        Vector2 q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        // Clamping h to the segment gives round line ends. The tiny floor avoids dividing by zero
        // when a equals b, which then paints a dot.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)));
        return (pa - ba * h).Length();
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        // Distances stay squared until the single root at the end. An empty point array throws
        // here.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-9f, Vector2.Dot(e, e)));
            d = MathF.Min(d, b.LengthSquared());
            // Flips inside for each edge crossed by a horizontal ray from p. Using >= at one end
            // and < at the other counts a shared corner once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                inside = !inside;
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }
}
