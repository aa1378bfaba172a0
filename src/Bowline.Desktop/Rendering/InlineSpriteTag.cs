namespace Bowline.Desktop.Rendering;

/// <summary>
/// The "&lt;sprite=N&gt;" tag as scene text reads it: a well-formed tag is drawn as sprite N, one
/// line high; anything else (an unclosed or empty tag) is plain text.
/// </summary>
public static class InlineSpriteTag
{
    public const string Start = "<sprite=";

    /// <summary>The length of the tag at <paramref name="i"/> (0 when there is none) and its sprite index.</summary>
    public static int Match(string text, int i, int end, out int spriteIndex)
    {
        spriteIndex = 0;
        if (i + Start.Length > end || text[i] != '<' || string.CompareOrdinal(text, i, Start, 0, Start.Length) != 0)
            return 0;
        int j = i + Start.Length;
        int value = 0, digits = 0;
        while (j < end && text[j] >= '0' && text[j] <= '9' && digits < 4)
        {
            value = value * 10 + (text[j] - '0');
            j++;
            digits++;
        }

        if (digits == 0 || j >= end || text[j] != '>')
            return 0;
        spriteIndex = value;
        return j - i + 1;
    }
}
