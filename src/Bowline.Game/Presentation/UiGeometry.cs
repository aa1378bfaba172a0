using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>Conversions between screen pixels and a UI rectangle's local space (relative to its pivot, unscaled units).</summary>
public static class UiGeometry
{
    /// <summary>False when the rectangle is under no canvas or is scaled to nothing.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect == null || rect.IsDestroyed)
            return false;
        Canvas? canvas = rect.GetComponentInParent<Canvas>(true);
        if (canvas == null)
            return false;
        Vector2 canvasPoint = canvas.ScreenToCanvas(screenPoint);
        Rect world = rect.GetWorldRect();
        Vector2 scale = rect.GetWorldScale();
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f)
            return false;
        Vector2 pivot = world.Min + rect.Pivot * world.Size;
        localPoint = (canvasPoint - pivot) / scale;
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }
}
