namespace Bowline.Engine.UI;

/// <summary>How canvas units map to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference resolution stays visible: scale = min(screenW / refW, screenH / refH),
    /// so the tighter axis matches the reference and the other axis gets extra room.
    /// </summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
