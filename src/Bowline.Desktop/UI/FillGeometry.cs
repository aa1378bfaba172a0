using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Desktop.UI;

/// <summary>
/// The shown part of a partly filled image, in canvas units (bottom-left origin): a shorter rect for
/// horizontal and vertical fills, a pie-shaped polygon for radial fills. The radial sweep is
/// measured on the rect stretched to a square, so a quarter fill always shows a quarter.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points <see cref="Radial"/> writes: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>Shrinks <paramref name="rect"/> and its texture region for a horizontal or vertical fill.</summary>
    public static void Linear(Rect rect, Rect uv, ImageFillMethod method, int origin, float amount, out Rect shownRect, out Rect shownUv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == ImageFillMethod.Horizontal)
        {
            float w = rect.Width * amount, uw = uv.Width * amount;
            shownRect = origin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
            shownUv = origin == 1 ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
        }
        else if (method == ImageFillMethod.Vertical)
        {
            float h = rect.Height * amount, uh = uv.Height * amount;
            shownRect = origin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
            shownUv = origin == 1 ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
        }
        else
        {
            shownRect = rect;
            shownUv = uv;
        }
    }

    /// <summary>
    /// Writes the fan of a radial fill into <paramref name="points"/> (at least <see cref="MaxRadialPoints"/> long):
    /// the centre first, then the rim from the origin (0 bottom, 1 right, 2 top, 3 left) through the sweep.
    /// Triangles are (points[0], points[i], points[i + 1]). Returns the number of points, 0 for an empty fill.
    /// </summary>
    public static int Radial(Rect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return 0;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        Vector2 center = rect.Center, half = rect.Size * 0.5f;
        int n = 0;
        points[n++] = center;
        points[n++] = Rim(center, half, start);

        // The corners the sweep passes, in the order it meets them.
        Span<float> corners = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            float rel = dir * (45f + 90f * k - start) % 360f;
            corners[k] = rel < 0f ? rel + 360f : rel;
        }

        corners.Sort();
        for (int k = 0; k < 4; k++)
        {
            if (corners[k] > 0f && corners[k] < sweep)
                points[n++] = Rim(center, half, start + dir * corners[k]);
        }

        points[n++] = Rim(center, half, start + dir * sweep);
        return n;
    }

    /// <summary>The rim point at <paramref name="degrees"/> on the rect seen as a stretched square.</summary>
    private static Vector2 Rim(Vector2 center, Vector2 half, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return center + d / m * half;
    }
}
