namespace Bowline.Engine.Rendering;

/// <summary>Horizontal alignment of a line of 3D text around its origin.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
