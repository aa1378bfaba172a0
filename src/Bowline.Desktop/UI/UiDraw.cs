using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.UI;

/// <summary>Small 2D drawing helpers over Raylib that do not care about vertex order.</summary>
public static class UiDraw
{
    /// <summary>A filled triangle in either winding (Raylib only fills counter-clockwise ones).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // In screen space (y down) counter-clockwise on screen has a negative cross product.
        if (cross < 0f)
            Raylib.DrawTriangle(a, b, c, color);
        else
            Raylib.DrawTriangle(a, c, b, color);
    }
}
