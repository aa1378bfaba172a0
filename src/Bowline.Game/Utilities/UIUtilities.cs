using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine.UI;
using Camera = Bowline.Engine.Rendering.Camera;

namespace Bowline.Game.Utilities;

/// <summary>Conversions between screen pixels and a UI rectangle's local space (relative to its pivot, unscaled units).</summary>
public static class UIUtilities
{
    public const string CalculateAnchoredPositionFailedError = "CalculateAnchoredPosition failed for position {0}";

    private static readonly CompositeFormat CalculateAnchoredPositionFailed = CompositeFormat.Parse(CalculateAnchoredPositionFailedError);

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

    /// <summary>
    /// The screen point in <paramref name="parentTransform"/>'s local space, or
    /// <paramref name="defaultPosition"/> (with an error logged) when it cannot be converted.
    /// Every canvas here is drawn over the screen, so no camera takes part in the conversion;
    /// <paramref name="canvasCamera"/> is accepted for callers that hold one and may be null.
    /// </summary>
    public static Vector2 CalculateAnchoredPosition(RectTransform parentTransform, Camera? canvasCamera, Vector2 screenPosition, Vector2 defaultPosition)
    {
        Vector2 result = defaultPosition;
        if (ScreenPointToLocalPointInRectangle(parentTransform, screenPosition, out Vector2 local))
            result = local;
        else
            parentTransform.World.Logger.Error(string.Format(CultureInfo.InvariantCulture, CalculateAnchoredPositionFailed, screenPosition));
        return result;
    }
}
