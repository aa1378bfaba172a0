/*
 * Checks how rich text is broken into lines and placed in a box. Lay parses the markup into runs,
 * lays them out with a measurer of fixed proportions and returns the filled layout, so expected
 * positions can be worked out by hand without a font. The tests then read line widths, pieces and
 * the chosen font size.
 */
using Bowline.Desktop.UI;
using Bowline.Engine.UI;

namespace Bowline.Desktop.Tests.UI;

public sealed class TextLayoutBuilderTests
{
    /// <summary>Every character is half its size wide, so widths are easy to reason about.</summary>
    private sealed class HalfWidth : ITextMeasurer
    {
        public float Advance(int codepoint, float size) => size * 0.5f;

        public float Measure(string text, int start, int length, float size) => length * size * 0.5f;
    }

    /// <summary>
    /// Wrapping is on and auto-sizing off unless a test asks otherwise; min is the smallest size
    /// auto-sizing may choose.
    /// </summary>
    private static TextLayout Lay(string rich, float boxW, float boxH, float size, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, bool autoSize = false, float min = 10f)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(rich, runs);
        var layout = new TextLayout();
        TextLayoutBuilder.Layout(runs, new HalfWidth(), boxW, boxH, size, 1f, anchor, wrap, autoSize, min, layout);
        return layout;
    }

    [Fact]
    public void WordsWrapAtTheBoxWidthAndSpacesNeverStartALine()
    {
        // "aaaa bbbb cccc" at size 10: each word 20 wide, a space 5; a 50-wide box fits two words.
        TextLayout l = Lay("aaaa bbbb cccc", 50f, 100f, 10f);

        Assert.Equal(2, l.LineWidths.Count);
        // Two words and the space between them make 20 + 5 + 20 = 45; the space at the break is
        // not counted.
        Assert.Equal(45f, l.LineWidths[0]);
        Assert.Equal(20f, l.LineWidths[1]);
        // Each word is a piece and spaces are not, so index 2 is "cccc".
        Assert.Equal(0f, l.Pieces[2].X);
        Assert.Equal(1, l.Pieces[2].Line);
    }

    [Fact]
    public void NoWrapKeepsOneLineAndLineBreaksAreKept()
    {
        Assert.Single(Lay("aaaa bbbb cccc", 50f, 100f, 10f, wrap: false).LineWidths);
        TextLayout broken = Lay("ab\n\ncd", 500f, 100f, 10f);
        Assert.Equal(3, broken.LineWidths.Count);
        // The empty middle line has no piece but keeps its height, so "cd" is the second piece and
        // sits two lines down.
        Assert.Equal(10f * TextLayoutBuilder.LineSpacing * 2f, broken.Pieces[1].Top, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 44.4f)]
    [InlineData(TextAnchor.LowerRight, 80f, 88.8f)]
    public void BlockIsPlacedInTheBoxByItsAnchor(TextAnchor anchor, float x, float top)
    {
        // "abcd" is 20 wide in a 100x100 box; one line is 10 * LineSpacing tall.
        TextLayout l = Lay("abcd", 100f, 100f, 10f, anchor);

        // The free width is 100 - 20 = 80: centring takes half of it, right alignment all of it.
        Assert.Equal(x, l.Pieces[0].X, 3);
        Assert.Equal(top, l.Pieces[0].Top, 1);
    }

    [Fact]
    public void InlineSpriteTakesASquareOfTheTextSize()
    {
        TextLayout l = Lay("<sprite=3> 12", 500f, 100f, 20f);

        Assert.True(l.Pieces[0].IsSprite);
        Assert.Equal(20f, l.Pieces[0].Width);
        // The digits start after the sprite's advance and one space.
        Assert.Equal(20f * TextLayoutBuilder.SpriteAdvance + 10f, l.Pieces[1].X, 3);
    }

    [Fact]
    public void SmallerRunSharesTheLineBaseline()
    {
        TextLayout l = Lay("Big<size=50%>small</size>", 500f, 100f, 40f);

        TextPiece big = l.Pieces[0], small = l.Pieces[1];
        // A piece's Top is its own upper edge, so the baseline lies Ascent times its size below.
        // The smaller piece must therefore start lower.
        float bigBaseline = big.Top + big.Size * TextLayoutBuilder.Ascent;
        float smallBaseline = small.Top + small.Size * TextLayoutBuilder.Ascent;
        Assert.Equal(20f, small.Size);
        Assert.Equal(bigBaseline, smallBaseline, 3);
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFitsButNotBelowTheMinimum()
    {
        TextLayout fits = Lay("aaaaaaaaaa", 60f, 40f, 30f, wrap: false, autoSize: true, min: 5f);
        // Ten characters are 150 wide at size 30 and 60 wide at size 12; the extra half unit
        // leaves room for the search to stop slightly over.
        Assert.True(fits.Width <= 60.5f, $"still {fits.Width} wide");
        Assert.True(fits.FontSize < 30f);

        // Fitting 10 units would need size 2, so the minimum of 8 wins and the text overflows.
        TextLayout floor = Lay("aaaaaaaaaa", 10f, 40f, 30f, wrap: false, autoSize: true, min: 8f);
        Assert.Equal(8f, floor.FontSize);
    }
}
