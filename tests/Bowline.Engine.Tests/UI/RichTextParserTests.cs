/*
 * Checks how marked-up text is split into runs of literal text and inline sprites, and how the
 * Text component keeps those runs between changes. The parser tests go through a small helper that
 * returns a new list, while the last test goes through a live Text with a default sprite asset in
 * its world.
 */
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Engine.Tests.UI;

public class RichTextParserTests
{
    private static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, runs);
        return runs;
    }

    [Fact]
    public void InlineSpriteSplitsTheTextIntoThreeRuns()
    {
        List<TextRun> runs = Parse("Get <sprite=2> 50");

        Assert.Equal(3, runs.Count);
        Assert.Equal((TextRunKind.Text, "Get "), (runs[0].Kind, runs[0].Text));
        Assert.Equal((TextRunKind.Sprite, 2), (runs[1].Kind, runs[1].SpriteIndex));
        Assert.Equal((TextRunKind.Text, " 50"), (runs[2].Kind, runs[2].Text));
    }

    [Fact]
    public void ColourBoldAndSizeTagsNestAndClose()
    {
        // The size tags cover both forms: 50% is taken from the base size given to ResolveSize, 36
        // * 0.5 = 18, and 20 is absolute and ignores the base. Closing a tag restores the
        // enclosing state, so w is plain again and resolves to 36.
        List<TextRun> runs = Parse("<b>x<color=#FF0000>y<size=50%>z</size></color></b>w<size=20><sprite index=1></size>");

        Assert.Equal(5, runs.Count);
        Assert.Equal(("x", true, (Color?)null), (runs[0].Text, runs[0].Bold, runs[0].Color));
        Assert.Equal(("y", true, (Color?)Color.Red), (runs[1].Text, runs[1].Bold, runs[1].Color));
        Assert.Equal(("z", Color.Red, 18f), (runs[2].Text, runs[2].Color!.Value, runs[2].ResolveSize(36f)));
        Assert.Equal(("w", false, (Color?)null, 36f), (runs[3].Text, runs[3].Bold, runs[3].Color, runs[3].ResolveSize(36f)));
        Assert.Equal((TextRunKind.Sprite, 1, 20f), (runs[4].Kind, runs[4].SpriteIndex, runs[4].ResolveSize(36f)));
    }

    [Theory]
    [InlineData("3 < 5 and 6 > 2")]
    [InlineData("a <sprite=x> b")]
    [InlineData("<color=blue>c")]
    [InlineData("a <unknown> b")]
    [InlineData("trailing <")]
    public void AnythingThatIsNotAKnownTagStaysLiteral(string text)
    {
        // A known tag name with a value the parser rejects, such as sprite=x, also stays as text,
        // and the literal pieces must end up in one run.
        List<TextRun> runs = Parse(text);

        Assert.Single(runs);
        Assert.Equal(text, runs[0].Text);
    }

    [Fact]
    public void TextCachesRunsUntilItsStringChangesAndResolvesSprites()
    {
        using World world = UiFixture.NewWorld();
        var coin = new Sprite("Coin");
        var asset = new SpriteAsset();
        asset.Add(2, coin);
        SpriteAsset.SetDefault(world, asset);
        Text text = new GameObject("Label", world).AddComponent<Text>();

        text.Value = "Get <sprite=2> 50";
        IReadOnlyList<TextRun> first = text.Runs;
        TextRun firstSprite = first[1];
        int version = text.Version;
        // Creates a different string object with equal characters, so the cache must compare
        // contents, not references.
        text.Value = new string("Get <sprite=2> 50".AsSpan());

        Assert.Equal(version, text.Version);
        Assert.Same(coin, text.ResolveSprite(text.Runs[1]));
        Assert.Equal(firstSprite, text.Runs[1]);

        text.Value = "Get <sprite=7> 60";
        Assert.NotEqual(version, text.Version);
        Assert.Equal(" 60", text.Runs[2].Text);
        // Index 7 is valid markup and still makes a sprite run, but the asset has an entry for 2
        // alone, so the lookup gives null.
        Assert.Null(text.ResolveSprite(text.Runs[1]));
    }
}
