using System.Numerics;

namespace Bowline.Engine.UI;

/// <summary>
/// A UI object's rectangle within its parent's, with the classic anchor semantics: the anchors
/// pick a region of the parent (equal anchors are a point, spread anchors stretch), SizeDelta
/// is the size beyond that region, and AnchoredPosition places the pivot relative to the
/// anchor point the pivot picks. Rectangles are in canvas units with a bottom-left origin.
/// The object's Transform.LocalScale (x, y) scales the rectangle and its children around the
/// pivot; Transform position and rotation are not used by UI.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Puts both anchors on one point of the parent (0..1 each axis).</summary>
    public void SetAnchors(Vector2 point) => SetAnchors(point, point);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, bottom - (top + bottom) * Pivot.Y);
    }

    /// <summary>The rectangle in canvas units (bottom-left origin), after every scale in the parent chain.</summary>
    public Rect GetWorldRect()
    {
        ComputeFrame(out Vector2 origin, out Vector2 scale, out Rect local);
        return Rect.FromCorners(origin + scale * local.Min, origin + scale * local.Max);
    }

    /// <summary>The product of the local scales up to the canvas (hosts scale text and outlines by it).</summary>
    public Vector2 GetWorldScale()
    {
        ComputeFrame(out _, out Vector2 scale, out _);
        return scale;
    }

    /// <summary>
    /// The turn about the view axis, in degrees counter-clockwise, added up over the parent chain.
    /// Hosts turn a drawn image about its own centre by it (a spinning sunburst); the rectangles
    /// themselves stay axis-aligned, so children are not carried round a turned parent.
    /// </summary>
    public float GetWorldRotationDegrees()
    {
        float degrees = 0f;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Quaternion q = t.LocalRotation;
            if (q.X == 0f && q.Y == 0f && q.Z == 0f)
                continue;
            Vector3 right = Vector3.Transform(Vector3.UnitX, q);
            degrees += MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        }

        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees <= -180f)
            degrees += 360f;
        return degrees;
    }

    /// <summary>The unscaled size in the parent's units.</summary>
    public Vector2 GetSize()
    {
        ComputeFrame(out _, out _, out Rect local);
        return local.Size;
    }

    /// <summary>The unscaled size this rectangle has inside a parent rectangle of <paramref name="parentSize"/> (what <see cref="GetSize"/> gives under a plain parent).</summary>
    internal Vector2 SizeInParentOf(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>
    /// This rectangle's frame: canvas point = origin + scale * local point, where local points are
    /// relative to the pivot and <paramref name="localRect"/> is the unscaled rectangle around it.
    /// </summary>
    internal void ComputeFrame(out Vector2 origin, out Vector2 scale, out Rect localRect)
    {
        if (GetComponent<Canvas>() is { } own)
        {
            CanvasFrame(own, out origin, out scale, out localRect);
            return;
        }

        ParentFrame(out Vector2 parentOrigin, out Vector2 parentScale, out Rect parentRect);
        Vector2 aMin = parentRect.Min + AnchorMin * parentRect.Size;
        Vector2 aMax = parentRect.Min + AnchorMax * parentRect.Size;
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotInParent = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        localRect = new Rect(-Pivot * size, size);
        Vector3 s = Transform.LocalScale;
        origin = parentOrigin + parentScale * pivotInParent;
        scale = parentScale * new Vector2(s.X, s.Y);
    }

    private void ParentFrame(out Vector2 origin, out Vector2 scale, out Rect rect)
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (go.GetComponent<Canvas>() is { } canvas)
            {
                CanvasFrame(canvas, out origin, out scale, out rect);
                return;
            }

            if (go.GetComponent<RectTransform>() is { } parent)
            {
                parent.ComputeFrame(out origin, out scale, out rect);
                return;
            }
        }

        // Outside any canvas: one unit per pixel over the whole screen.
        origin = Vector2.Zero;
        scale = Vector2.One;
        rect = new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
    }

    private static void CanvasFrame(Canvas canvas, out Vector2 origin, out Vector2 scale, out Rect rect)
    {
        origin = Vector2.Zero;
        scale = Vector2.One;
        rect = new Rect(Vector2.Zero, canvas.CanvasSize);
    }
}
