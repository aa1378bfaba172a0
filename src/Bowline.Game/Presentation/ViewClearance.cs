using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>
/// Keeps the view on the bow clear: whatever the camera is inside or about to pass (a gate's
/// board, a banner, a block) fades to nearly nothing, and whatever stands between the camera
/// and the bow is drawn see-through. The ground and the followed bow with its squad are left alone.
/// </summary>
public static class ViewClearance
{
    /// <summary>What is drawn of a body the camera is inside.</summary>
    public const float InsideFade = 0.02f;

    /// <summary>What is drawn of a body between the camera and the bow.</summary>
    public const float BetweenFade = 0.3f;

    /// <summary>Within this distance of the camera a body is treated as one the camera is inside.</summary>
    public const float InsideDistance = 0.35f;

    /// <summary>From this distance of the camera on, nearness no longer fades a small body.</summary>
    public const float ClearDistance = 4f;

    /// <summary>
    /// A big body (a gate's board) fills the view from further off: it clears at this many times
    /// its middle extent (a long, low banner or a tall thin post fills little of it).
    /// </summary>
    public const float ClearExtents = 2f;

    /// <summary>The furthest nearness fades anything from.</summary>
    public const float MaxClearDistance = 6f;

    /// <summary>A body this far from the line of sight no longer counts as between.</summary>
    public const float LineClearDistance = 0.8f;

    /// <summary>The line of sight ends at the bow's chest, this high above its feet.</summary>
    public const float AimHeight = 1f;

    /// <summary>The line of sight stops this short of the bow, so what the bow is passing through still shows.</summary>
    public const float AimShortfall = 0.6f;

    private const int LineSearchSteps = 18;
    private const float LineGapMargin = 0.01f;

    /// <summary>Sets every renderer's and scene text's view fade for a camera at <paramref name="camera"/> following <paramref name="target"/>.</summary>
    /// <remarks>
    /// Only what can be near the camera or the line of sight is looked at (the registry's index by
    /// ground cell); everything else is drawn in full, so the bodies faded last time are set back first.
    /// </remarks>
    public static void Apply(World world, Vector3 camera, Transform target)
    {
        Vector3 aim = target.Position + Vec.Up * AimHeight;
        Vector3 toAim = aim - camera;
        float length = toAim.Length();
        Vector3 lineEnd = length > AimShortfall ? aim - toAim / length * AimShortfall : camera;
        float reach = MathF.Max(MaxClearDistance, LineClearDistance);
        var zone = new Bounds(Vector3.Min(camera, lineEnd) - new Vector3(reach), Vector3.Max(camera, lineEnd) + new Vector3(reach));

        ViewClearanceState state = ViewClearanceState.Of(world);
        state.Restore();
        List<RenderBox> found = state.Found;
        found.Clear();
        RenderRegistry.Of(world).FindNear(zone, target, found);

        // What is not found is drawn in full, as everything is after the restore.
        for (int i = 0; i < found.Count; i++)
        {
            RenderBox hit = found[i];
            float fade = FadeFor(hit.Box, camera, lineEnd);
            if (fade == 1f)
                continue;
            if (hit.Renderer != null)
            {
                hit.Renderer.ViewFade = fade;
                state.FadedRenderers.Add(hit.Renderer);
            }
            else
            {
                hit.Text!.ViewFade = fade;
                state.FadedTexts.Add(hit.Text);
            }
        }
    }

    /// <summary>The fade of a body in <paramref name="bounds"/> for a camera at <paramref name="camera"/> looking along the line to <paramref name="lineEnd"/>.</summary>
    public static float FadeFor(Bounds bounds, Vector3 camera, Vector3 lineEnd)
    {
        float clear = Math.Clamp(MiddleExtent(bounds.Size) * ClearExtents, ClearDistance, MaxClearDistance);
        float near = Ramp(DistanceToBox(bounds, camera), InsideDistance, clear, InsideFade);
        if (near <= InsideFade)
            return InsideFade;
        // The search only samples the segment, so it finds no less than the gap to the segment's
        // box, nor than the centre's distance to the segment less the half diagonal; a body clear
        // by either (with room for rounding) is clear of the line, without the search.
        if (Gap(bounds, Vector3.Min(camera, lineEnd), Vector3.Max(camera, lineEnd)) >= LineClearDistance + LineGapMargin ||
            PointToSegment(bounds.Center, camera, lineEnd) - (bounds.Size * 0.5f).Length() >= LineClearDistance + LineGapMargin)
            return near;
        float line = Ramp(DistanceToSegment(bounds, camera, lineEnd), 0f, LineClearDistance, BetweenFade);
        return MathF.Min(near, line);
    }

    /// <summary>The nearest distance from <paramref name="p"/> to the box (0 inside it).</summary>
    public static float DistanceToBox(Bounds b, Vector3 p)
    {
        Vector3 nearest = Vector3.Clamp(p, b.Min, b.Max);
        return Vector3.Distance(p, nearest);
    }

    // The distance between two boxes (0 where they meet).
    private static float Gap(Bounds b, Vector3 min, Vector3 max)
    {
        Vector3 gap = Vector3.Max(Vector3.Max(b.Min - max, min - b.Max), Vector3.Zero);
        return gap.Length();
    }

    private static float PointToSegment(Vector3 p, Vector3 a, Vector3 z)
    {
        Vector3 az = z - a;
        float lengthSquared = az.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, az) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + az * t);
    }

    // The distance from a point on the segment to the box is convex along it, so a ternary search finds its least.
    private static float DistanceToSegment(Bounds b, Vector3 a, Vector3 z)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < LineSearchSteps; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceToBox(b, Vector3.Lerp(a, z, m1)) <= DistanceToBox(b, Vector3.Lerp(a, z, m2)))
                hi = m2;
            else
                lo = m1;
        }

        return DistanceToBox(b, Vector3.Lerp(a, z, (lo + hi) * 0.5f));
    }

    private static float MiddleExtent(Vector3 size)
    {
        float a = MathF.Abs(size.X), b = MathF.Abs(size.Y), c = MathF.Abs(size.Z);
        return MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
    }

    private static float Ramp(float distance, float from, float to, float low) =>
        distance <= from ? low : distance >= to ? 1f : low + (1f - low) * (distance - from) / (to - from);
}
