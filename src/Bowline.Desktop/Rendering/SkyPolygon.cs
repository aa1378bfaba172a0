using System.Numerics;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The part of the screen-filling sky quad that can show. A CPU rasteriser pays for every pixel a
/// triangle covers, depth test or not, so the sky is cut off where an opaque ground plane already
/// hides it: below the line where the ground passes behind the quad, nothing of the sky is seen.
/// </summary>
internal static class SkyPolygon
{
    /// <summary>Most vertices the cut quad can have (a quad cut by one plane).</summary>
    public const int MaxVertices = 5;

    /// <summary>Extra sky kept below the cut, in pixels, so rounding never opens a gap at the horizon.</summary>
    public const float MarginPixels = 2f;

    /// <summary>
    /// The sky quad in game space, just inside the far clip and a little larger than the view, as
    /// corners with their gradient position (1 at the top edge, 0 at the bottom edge).
    /// </summary>
    public static void Quad(in ViewInfo view, Span<Vector3> points, Span<float> gradient)
    {
        float d = view.Far * 0.98f;
        Vector3 c = view.GamePosition + view.GameForward * d;
        Vector3 hx = view.GameRight * (d * view.TanHalfFovX * 1.05f), hy = view.GameUp * (d * view.TanHalfFovY * 1.05f);
        points[0] = c - hx + hy;
        points[1] = c + hx + hy;
        points[2] = c + hx - hy;
        points[3] = c - hx - hy;
        gradient[0] = 1f;
        gradient[1] = 1f;
        gradient[2] = 0f;
        gradient[3] = 0f;
    }

    /// <summary>
    /// Writes the sky polygon for this view into <paramref name="points"/> and
    /// <paramref name="gradient"/> (room for <see cref="MaxVertices"/>) and returns its vertex
    /// count: the whole quad (4) without a ground, the part above the ground (0, 3, 4 or 5) when
    /// the ground is the unit plane y = 0 of x, z in [-0.5, 0.5] placed by
    /// <paramref name="groundWorld"/> and it reaches under all of the sky it is said to hide.
    /// </summary>
    public static int Build(in ViewInfo view, bool hasGround, in Matrix4x4 groundWorld, Span<Vector3> points, Span<float> gradient)
    {
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<float> quadT = stackalloc float[4];
        Quad(view, quad, quadT);
        if (!hasGround || !TryGroundPlane(groundWorld, out Vector3 normal, out Vector3 origin, out Matrix4x4 toLocal))
            return Whole(quad, quadT, points, gradient);
        float height = Vector3.Dot(view.GamePosition - origin, normal);
        if (height <= 1e-4f)
            return Whole(quad, quadT, points, gradient);

        float margin = MarginPixels * view.Far * 0.98f / MathF.Max(view.PixelsPerUnitAtDepthOne, 1e-3f);
        Span<Vector3> hidden = stackalloc Vector3[MaxVertices];
        int kept = 0, cut = 0;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            float si = Vector3.Dot(quad[i] - origin, normal) + margin;
            float sj = Vector3.Dot(quad[j] - origin, normal) + margin;
            if (si >= 0f)
            {
                points[kept] = quad[i];
                gradient[kept++] = quadT[i];
            }
            else
            {
                hidden[cut++] = quad[i];
            }

            if ((si >= 0f) != (sj >= 0f))
            {
                float f = si / (si - sj);
                Vector3 p = Vector3.Lerp(quad[i], quad[j], f);
                points[kept] = p;
                gradient[kept++] = quadT[i] + (quadT[j] - quadT[i]) * f;
                if (cut < hidden.Length)
                    hidden[cut++] = p;
            }
        }

        // What is cut away must have ground in front of it: every view ray through the cut part
        // meets the plane inside its edges. The cut part is convex, so its corners decide.
        for (int i = 0; i < cut; i++)
        {
            float below = Vector3.Dot(hidden[i] - origin, normal);
            if (below >= 0f)
                return Whole(quad, quadT, points, gradient);
            Vector3 hit = view.GamePosition + (hidden[i] - view.GamePosition) * (height / (height - below));
            Vector3 local = Vector3.Transform(hit, toLocal);
            if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Z) > 0.5f)
                return Whole(quad, quadT, points, gradient);
        }

        return kept;
    }

    private static int Whole(ReadOnlySpan<Vector3> quad, ReadOnlySpan<float> quadT, Span<Vector3> points, Span<float> gradient)
    {
        quad.CopyTo(points);
        quadT.CopyTo(gradient);
        return 4;
    }

    /// <summary>The plane's front normal, a point on it and the way back to its own units; false for a degenerate or mirrored plane.</summary>
    private static bool TryGroundPlane(in Matrix4x4 world, out Vector3 normal, out Vector3 origin, out Matrix4x4 toLocal)
    {
        origin = world.Translation;
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var az = new Vector3(world.M31, world.M32, world.M33);
        normal = Vector3.Cross(az, ax);
        float length = normal.Length();
        if (length < 1e-8f || world.GetDeterminant() <= 0f || !Matrix4x4.Invert(world, out toLocal))
        {
            toLocal = default;
            return false;
        }

        normal /= length;
        return true;
    }
}
