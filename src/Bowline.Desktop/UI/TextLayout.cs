namespace Bowline.Desktop.UI;

/// <summary>A text laid out in a box: pieces placed and aligned, plus what it was made for so it can be reused.</summary>
public sealed class TextLayout
{
    public List<TextPiece> Pieces { get; } = new();

    public List<float> LineWidths { get; } = new();

    /// <summary>Size of the laid-out block in pixels.</summary>
    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>The font size finally used (smaller than asked when auto-size shrank it).</summary>
    public float FontSize { get; set; }

    // What the layout was made from; a change of any of them lays the text out again.
    public int Version { get; set; } = -1;

    public float BoxWidth { get; set; }

    public float BoxHeight { get; set; }

    public float RequestedSize { get; set; }

    public int Settings { get; set; }

    public int LastUsedFrame { get; set; }
}
