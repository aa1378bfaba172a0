namespace Bowline.Desktop.UI;

/// <summary>Draws an icon into a screen rectangle (pixels, top-left origin), tinted by <paramref name="tint"/>.</summary>
public delegate void SpriteIconPainter(Raylib_cs.Rectangle rect, Raylib_cs.Color tint);
