namespace Bowline.Desktop.UI;

/// <summary>Widths of text at a line height, so layout can be worked out (and tested) without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance of one codepoint at line height <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Width of <paramref name="text"/>[start..start+length) on one line.</summary>
    float Measure(string text, int start, int length, float size);
}
