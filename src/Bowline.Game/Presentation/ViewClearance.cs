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

    /// <summary>Sets every renderer's and scene text's view fade for a camera at <paramref name="camera"/> following <paramref name="target"/>.</summary>
    public static void Apply(RenderRegistry registry, Vector3 camera, Transform target)
    {
        Vector3 aim = target.Position + Vec.Up * AimHeight;
        Vector3 toAim = aim - camera;
        float length = toAim.Length();
        Vector3 lineEnd = length > AimShortfall ? aim - toAim / length * AimShortfall : camera;
        float reach = MathF.Max(MaxClearDistance, LineClearDistance);
        var zone = new Bounds(Vector3.Min(camera, lineEnd) - new Vector3(reach), Vector3.Max(camera, lineEnd) + new Vector3(reach));

        IReadOnlyList<MeshRenderer> renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            float fade = 1f;
            if (!r.IsGround && (r.Mesh != null || r.Primitive != null))
            {
                Bounds b = r.GetWorldBounds();
                if (b.Intersects(zone) && !r.Transform.IsChildOf(target))
                    fade = FadeFor(b, camera, lineEnd);
            }

            r.ViewFade = fade;
        }

        IReadOnlyList<TextMesh3D> texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh3D t = texts[i];
            float fade = 1f;
            Vector3 p = t.Transform.Position;
            float half = TextHalfSize(t);
            var b = new Bounds(p - new Vector3(half), p + new Vector3(half));
            if (b.Intersects(zone) && !t.Transform.IsChildOf(target))
                fade = FadeFor(b, camera, lineEnd);
            t.ViewFade = fade;
        }
    }

    /// <summary>The fade of a body in <paramref name="bounds"/> for a camera at <paramref name="camera"/> looking along the line to <paramref name="lineEnd"/>.</summary>
    public static float FadeFor(Bounds bounds, Vector3 camera, Vector3 lineEnd)
    {
        float clear = Math.Clamp(MiddleExtent(bounds.Size) * ClearExtents, ClearDistance, MaxClearDistance);
        float near = Ramp(DistanceToBox(bounds, camera), InsideDistance, clear, InsideFade);
        if (near <= InsideFade)
            return InsideFade;
        float line = Ramp(DistanceToSegment(bounds, camera, lineEnd), 0f, LineClearDistance, BetweenFade);
        return MathF.Min(near, line);
    }

    /// <summary>The nearest distance from <paramref name="p"/> to the box (0 inside it).</summary>
    public static float DistanceToBox(Bounds b, Vector3 p)
    {
        Vector3 nearest = Vector3.Clamp(p, b.Min, b.Max);
        return Vector3.Distance(p, nearest);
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

    // A label's box: half its line height around its anchor, so a wide title on a high bar is
    // not mistaken for a body across the view.
    private static float TextHalfSize(TextMesh3D t) => 0.5f * t.FontSize * MathF.Abs(t.Transform.LossyScale.Y);
}
