namespace Bowline.Engine.UI;

/// <summary>Alignments as fractions: 0 left/bottom, 0.5 centre, 1 right/top.</summary>
public static class TextAnchorExtensions
{
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    public static float Vertical(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}
