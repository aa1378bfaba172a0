namespace Bowline.Engine.UI;

/// <summary>How an image shows only part of itself for a fill amount below 1 (progress bars, timers).</summary>
public enum ImageFillMethod
{
    None,

    /// <summary>Fills from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>Fills from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie from the origin: 0 bottom, 1 right, 2 top, 3 left; clockwise unless told otherwise.</summary>
    Radial360,
}
