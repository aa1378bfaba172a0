using System.Numerics;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Debugging;

/// <summary>
/// Gizmo-style shortcuts: the same shapes drawn for one frame with the debug drawing's current
/// colour and matrix (set them, draw, put them back), for visualisations redrawn every frame.
/// </summary>
public static class GizmoUtilities
{
    public static void DrawArrow(float length, float width, Vector3 position, Vector3 forward, Vector3 up)
    {
        DebugDraw? draw = DebugDraw.Current;
        draw?.Arrow(length, width, position, forward, up, draw.Color);
    }

    public static void DrawCircle(Vector3 center, Vector3 normal, float radius, int segmentCount)
    {
        DebugDraw? draw = DebugDraw.Current;
        draw?.Circle(center, normal, radius, draw.Color, 0f, segmentCount);
    }

    public static void DrawGizmoNumber(double number, Vector3 center, float digitWidth, float digitHeight)
    {
        DebugDraw? draw = DebugDraw.Current;
        draw?.Number(number, center, digitWidth, digitHeight, draw.Color);
    }

    /// <summary>A filled cube in <paramref name="color"/> at opacity <paramref name="alpha"/>, then its edges in the colour's own opacity; the current colour is kept.</summary>
    public static void DrawTransparentCube(Vector3 center, Vector3 size, Color color, float alpha)
    {
        DebugDraw? draw = DebugDraw.Current;
        if (draw == null)
            return;
        Color previous = draw.Color;
        draw.Color = color.WithAlpha(alpha);
        draw.Cube(center, size, draw.Color, solid: true);
        draw.Color = color;
        draw.Cube(center, size, draw.Color, solid: false);
        draw.Color = previous;
    }
}
