/*
 * Checks how InlineSpriteTag.Match finds icon tags in text by rebuilding each string with every
 * matched icon shown as its number in brackets. Incomplete tags must come through unchanged.
 */
using System.Text;
using Bowline.Desktop.Rendering;

namespace Bowline.Desktop.Tests.Rendering;

public class InlineSpriteTagTests
{
    // What the scene text draws: glyphs as they are, each icon as [N].
    private static string Drawn(string text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            // A positive result is the tag's length in characters. "<sprite=0>" gives 10, so i
            // advances by 9 and the loop adds the last one.
            int tag = InlineSpriteTag.Match(text, i, text.Length, out int sprite);
            if (tag > 0)
            {
                sb.Append('[').Append(sprite).Append(']');
                i += tag - 1;
            }
            else
            {
                sb.Append(text[i]);
            }
        }

        return sb.ToString();
    }

    [Theory]
    [InlineData("+14 <sprite=0>", "+14 [0]")]
    [InlineData("<sprite=0> 1.5k", "[0] 1.5k")]
    [InlineData("a <sprite=1> b <sprite=12>", "a [1] b [12]")]
    [InlineData("+3", "+3")]
    [InlineData("broken <sprite=0", "broken <sprite=0")]
    [InlineData("empty <sprite=>", "empty <sprite=>")]
    [InlineData("<spr", "<spr")]
    public void ATagIsDrawnAsItsIconAndNeverAsText(string text, string drawn)
    {
        Assert.Equal(drawn, Drawn(text));
    }
}
