using System.Numerics;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Debugging;

/// <summary>
/// Debug-line shortcuts for visualising positions while developing: each call takes a colour
/// and a lifetime in seconds and queues lines on the current world's debug drawing, which the
/// window shows when debugging is on. They change nothing in the game.
/// </summary>
public static class DebugDrawUtilities
{
    /// <summary>Three lines of length <paramref name="size"/> through the point, along the right, up and forward axes.</summary>
    public static void DrawPoint(Vector3 position, Color color, float duration, float size) =>
        DebugDraw.Current?.Point(position, color, duration, size);

    public static void DrawArrow(float length, float width, Vector3 position, Vector3 forward, Vector3 up, Color color, float duration) =>
        DebugDraw.Current?.Arrow(length, width, position, forward, up, color, duration);

    public static void DrawCircle(Vector3 center, Vector3 normal, float radius, Color color, float duration, int segmentCount) =>
        DebugDraw.Current?.Circle(center, normal, radius, color, duration, segmentCount);

    public static void DrawGizmoNumber(double number, Vector3 center, float digitWidth, float digitHeight, Color color, float duration) =>
        DebugDraw.Current?.Number(number, center, digitWidth, digitHeight, color, duration);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration) =>
        DebugDraw.Current?.Line(start, end, color, duration);
}
