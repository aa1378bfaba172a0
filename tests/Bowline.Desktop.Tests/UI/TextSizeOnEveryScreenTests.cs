using Bowline.Desktop.UI;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.UI;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Tests.UI;

/// <summary>
/// Every text of every screen (loading, menu, settings, accessibility, play, pause, success and
/// the rest, shown or not), laid out as the renderer lays it out, at the size handheld stores
/// check: 1280x800 with the default text size. Each is looked at on the menu, in play and on the
/// success screen, so texts filled in later are seen with what they hold then.
/// </summary>
public sealed class TextSizeOnEveryScreenTests
{
    /// <summary>The smallest text a handheld store accepts, in pixels of font size.</summary>
    private const float MinimumPixels = 9f;

    /// <summary>
    /// Wider than the game's bold font for every character (its widest capitals come near 0.8 of
    /// the size, its average under 0.65), so a text that shrinks to fit shrinks more here than on
    /// screen: a pass here is a pass there.
    /// </summary>
    private sealed class WideFont : ITextMeasurer
    {
        public float Advance(int codepoint, float size) => size * 0.8f;

        public float Measure(string text, int start, int length, float size) => length * size * 0.8f;
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(720, 1280)]
    public void NoTextOnAnyScreenIsUnderNinePixels(int width, int height)
    {
        using var world = new World(1, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.Screen.Width = width;
        world.Screen.Height = height;
        ComposedGame game = GameComposition.Build(world, GameComposition.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "content")), PlatformServices.InMemory(world.Logger));
        var driver = new FrameDriver(world, null, new Autopilot());
        var smallest = new Dictionary<Text, float>();
        int seen = 0;

        foreach (GameState state in new[] { GameState.Menu, GameState.Gameplay, GameState.FinishSuccess })
        {
            for (int i = 0; i < 60 * 240 && game.GameManager.CurrentGameState != state; i++)
                driver.RunFrame();
            Assert.Equal(state, game.GameManager.CurrentGameState);
            driver.RunFrame();
            seen += Measure(game.Presentation.Canvas, smallest, null, width, height);
        }

        Assert.Equal(1f, AccessibilitySettings.Of(world).TextScale);
        Assert.True(seen > 100, $"only {seen} texts were measured");
        string small = string.Join("\n", smallest.Where(kv => kv.Value < MinimumPixels).Select(kv => $"{PathOf(kv.Key)} '{kv.Key.Value}': {kv.Value:0.0} px"));
        Assert.True(small.Length == 0, $"Texts under 9 px at {width}x{height}:\n" + small);
    }

    [Fact]
    public void TheLargestTextSizeGrowsTheTextsThatHaveRoomAndKeepsEveryAutoSizedTextInsideItsBox()
    {
        using var world = new World(1, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.Screen.Width = 1280;
        world.Screen.Height = 800;
        ComposedGame game = GameComposition.Build(world, GameComposition.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "content")), PlatformServices.InMemory(world.Logger));
        var driver = new FrameDriver(world, null, null);
        for (int i = 0; i < 60 * 20 && game.GameManager.CurrentGameState != GameState.Menu; i++)
            driver.RunFrame();
        var normal = new Dictionary<Text, float>();
        Measure(game.Presentation.Canvas, normal);

        AccessibilitySettings.Of(world).TextScale = 1.5f;
        driver.RunFrame();
        Assert.Equal(1.5f, game.Presentation.Canvas.TextScale);
        var large = new Dictionary<Text, float>();
        var overflowing = new List<string>();
        Measure(game.Presentation.Canvas, large, overflowing);

        Assert.True(overflowing.Count == 0, "Texts out of their boxes at 1.5x:\n" + string.Join("\n", overflowing));
        var both = large.Where(kv => normal.ContainsKey(kv.Key)).ToList();
        Assert.All(both, kv => Assert.True(kv.Value >= normal[kv.Key] - 0.01f, $"{PathOf(kv.Key)} {normal[kv.Key]:0.0} -> {kv.Value:0.0} px"));
        int grown = both.Count(kv => kv.Value >= normal[kv.Key] * 1.2f);
        Assert.True(grown >= both.Count / 4, $"only {grown} of {both.Count} texts grew");
    }

    private static int Measure(Canvas canvas, Dictionary<Text, float> smallest, List<string>? overflowing = null, int width = 1280, int height = 800)
    {
        float scale = canvas.ComputeScaleFactor(width, height);
        var layout = new TextLayout();
        var measurer = new WideFont();
        int count = 0;
        var texts = new List<Text>();
        canvas.GetComponentsInChildren(texts, includeInactive: true);
        foreach (Text text in texts)
        {
            if (text.Value.Length == 0)
                continue;
            Rect rect = text.RectTransform.GetWorldRect();
            float pixelScale = scale * MathF.Abs(text.RectTransform.GetWorldScale().Y);
            UiRenderer.LayOut(text, measurer, rect.Width * scale, rect.Height * scale, text.FontSize * pixelScale * canvas.TextScale, pixelScale, canvas.TextScale, layout);
            float pixels = layout.FontSize;
            bool atFloor = pixels <= UiRenderer.MinimumSize(text, pixelScale, canvas.TextScale) + 0.01f;
            if (overflowing != null && text.AutoSize && !atFloor && (layout.Width > rect.Width * scale + 0.5f || layout.Height > rect.Height * scale + 0.5f))
                overflowing.Add($"{PathOf(text)} '{text.Value}'");
            smallest[text] = smallest.TryGetValue(text, out float before) ? MathF.Min(before, pixels) : pixels;
            count++;
        }

        return count;
    }

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.Transform; t != null; t = t.Parent)
            names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
