/*
 * Exercises the presentation widgets one at a time: button, icon toggle, shadow, typewriter text,
 * cursor, colour palettes and sound icons. Tests that need a world create their own
 * PresentationFixture, build the widget in it, advance time with Step and then read the widget's
 * state. The mesh shadow and icon tests call the drawing code directly, with no world. The cursor
 * test also sets the static GameConfigs.Instance before it builds its scene.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class UiWidgetTests
{
    /// <summary>
    /// Canvas and event system sit on separate objects of the same world. Callers discard the event
    /// system, but its object still exists in the world while they feed pointer input.
    /// </summary>
    private static (Canvas canvas, EventSystem events) Canvas(World world)
    {
        var go = new GameObject("Canvas", world);
        Canvas canvas = go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>();
        return (canvas, new GameObject("Events", world).AddComponent<EventSystem>());
    }

    /// <summary>
    /// The pressed scale is relative to the button's own: 2 × 0.92 = 1.84, not a fixed 0.92.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.92f)]
    [InlineData(2f, 1.84f)]
    public void HeldButtonSettlesAtNinetyTwoPercentOfItsScaleAndSpringsBack(float editorScale, float held)
    {
        using var f = new PresentationFixture();
        (Canvas canvas, _) = Canvas(f.World);
        Button button = f.World.Construct(w =>
        {
            Button b = UiFactory.Button(canvas.Transform, "B", "GO", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));
            // The scale is set while the button is still being constructed, as it is the resting
            // size that release must return to.
            b.Transform.LocalScale = new Vector3(editorScale);
            return b;
        });
        // The pointer works in screen coordinates, so the image's world rectangle is converted
        // through the canvas before its centre is taken.
        Vector2 centre = canvas.CanvasToScreen(button.GetComponent<Image>()!.RectTransform.GetWorldRect()).Center;
        f.World.Input.SetPointer(centre, true);
        // 120 steps of 1/60 s are two seconds, enough for the scale to settle to four decimals.
        f.Step(1f / 60f, 120);
        Assert.Equal(held, button.Transform.LocalScale.X, 4);
        // The toolkit's tint is off: the art shows the state.
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Tint);

        f.World.Input.SetPointer(centre, false);
        f.Step(1f / 60f, 120);
        Assert.Equal(editorScale, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ImageToggleShowsItsOwnSpriteOffAndTheSelectedSpriteOnBeforeListenersHear()
    {
        using var f = new PresentationFixture();
        (Canvas canvas, _) = Canvas(f.World);
        var off = new Sprite("off");
        var on = new Sprite("on");
        Toggle toggle = f.World.Construct(_ => UiFactory.IconToggle(canvas.Transform, "T", new Vector2(0.5f, 0.5f), Vector2.Zero, 100f, on, off, "T"));
        var image = (Image)toggle.TargetGraphic!;
        toggle.SetIsOnWithoutNotify(false);
        f.Step(0.02f);
        Assert.Same(off, image.Sprite);

        // The listener records the sprite at the moment it is called. Checking only after the
        // click would not show whether the swap came before the event.
        Sprite? seen = null;
        toggle.OnValueChanged += _ => seen = image.Sprite;
        toggle.Click();
        Assert.Same(on, seen);
        Assert.Same(on, image.Sprite);
    }

    [Fact]
    public void ShadowCopiesEveryVertexBeneathWithTheEffectColour()
    {
        var stream = new List<UiVertex> { new(new Vector3(0f, 0f, 0f), 10, 20, 30, 255), new(new Vector3(5f, 5f, 0f), 10, 20, 30, 100) };
        ShadowDoubleColor.ModifyMesh(stream, new Color(0f, 0f, 0f, 0.5f), new Vector2(1f, -1f), true);
        // The shadow copies go in front of the originals: indexes 0 and 1 are shadows, 2 and 3 the
        // untouched vertices.
        Assert.Equal(4, stream.Count);
        Assert.Equal(new Vector3(1f, -1f, 0f), stream[0].Position);
        // An effect alpha of 0.5 becomes 127.5 of 255, rounded to 128; the vertex's full alpha
        // leaves it there.
        Assert.Equal((0, 0, 0, 128), (stream[0].R, stream[0].G, stream[0].B, stream[0].A));
        // With the last argument true, the shadow fades with its vertex: 128 * 100 / 255 is 50 in
        // integer division.
        Assert.Equal(128 * 100 / 255, stream[1].A);
        // Uv3 carries the effect colour too, on the 0 to 255 scale rather than 0 to 1.
        Assert.Equal(new Vector4(0f, 0f, 0f, 128f), stream[0].Uv3);
        Assert.Equal((10, 255), (stream[2].R, stream[2].A));
        Assert.Equal(new Vector3(5f, 5f, 0f), stream[3].Position);

        var plain = new List<UiVertex> { new(Vector3.Zero, 1, 1, 1, 100) };
        // With the last argument false, the vertex alpha of 100 is ignored and the effect's 128 is
        // used as it is.
        ShadowDoubleColor.ModifyMesh(plain, new Color(0f, 0f, 0f, 0.5f), Vector2.Zero, false);
        Assert.Equal(128, plain[0].A);
    }

    [Fact]
    public void LiveShadowIsDrawnBeforeItsGraphicAndFollowsIt()
    {
        using var f = new PresentationFixture();
        (Canvas canvas, _) = Canvas(f.World);
        Image image = f.World.Construct(_ =>
        {
            Image i = UiFactory.Image(canvas.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(100f, 50f), Color.White);
            UiFactory.AddShadow(i, new Vector2(0f, -8f));
            return i;
        });
        ShadowDoubleColor shadow = image.GetComponent<ShadowDoubleColor>()!;
        f.Step(0.02f);
        var drawn = new List<Graphic>();
        canvas.CollectGraphics(drawn);
        // List order is drawing order, so the shadow has to come first to lie beneath its image.
        Assert.Equal(new Graphic[] { shadow.ShadowImage!, image }, drawn);
        // The shadow's position is the image's plus the offset: (10, 20) + (0, -8) = (10, 12).
        Assert.Equal(new Vector2(10f, 12f), shadow.ShadowImage!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void TypewriterShowsACharacterPerIntervalAndFinishesAfterOneMore()
    {
        using var f = new PresentationFixture();
        var go = new GameObject("Typewriter", f.World);
        AnimatedTextWidget widget = f.World.Construct(_ =>
        {
            // The text is filled before the widget is added, because the widget takes it over as
            // fullText and blanks the display.
            Text text = go.AddComponent<Text>();
            text.SetText("Hello");
            return go.AddComponent<AnimatedTextWidget>();
        });
        Assert.Equal("Hello", widget.fullText);
        int finished = 0;
        widget.OnAnimationFinished += () => finished++;
        Text t = widget.textMesh!;
        Assert.Equal(string.Empty, t.Value);

        f.Step(0.1f);
        Assert.Equal("H", t.Value);
        // One character appears per 0.1 s, so four more steps reach 0.5 s and the fifth letter,
        // with the finish still to come.
        f.Step(0.1f, 4);
        Assert.Equal("Hello", t.Value);
        Assert.Equal(0, finished);
        // The finish is due one interval after the last letter, at 0.6 s; the extra 0.01 s gets
        // past rounding in the summed steps.
        f.Step(0.1f);
        f.Step(0.01f);
        Assert.Equal(1, finished);
        // After finishing, the display is blank and the widget still animates, so it starts over
        // instead of stopping on the full text.
        Assert.Equal(string.Empty, t.Value);
        Assert.True(widget.IsAnimating);
    }

    /// <summary>
    /// The index is the number of whole 0.1 s intervals minus one: 0.35 s holds three, giving 2.
    /// Before the first interval it is -1, and at 0.6 s it is 5, one past the last letter of
    /// "Hello".
    /// </summary>
    [Theory]
    [InlineData(0.05f, -1)]
    [InlineData(0.1f, 0)]
    [InlineData(0.35f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(0.59f, 4)]
    [InlineData(0.6f, 5)]
    public void TypewriterIndexTable(float elapsed, int index)
    {
        using var f = new PresentationFixture();
        AnimatedTextWidget widget = new GameObject("W", f.World).AddComponent<AnimatedTextWidget>();
        widget.fullText = "Hello";
        // The small addition keeps times that lie on an interval boundary from falling just below
        // it through float rounding.
        Assert.Equal(index, widget.IndexAt(elapsed + 1e-4f));
    }

    [Fact]
    public void CursorImageShowsOnlyWhenEnabledAndEachTapRestartsTheRing()
    {
        using var f = new PresentationFixture();
        var configs = new GameConfigs();
        // Set before the scene is built. The test keeps the reference, so changing the flag later
        // reaches the running cursor.
        GameConfigs.Instance = configs;
        PresentationScene scene = PresentationScene.Build(f.World, null, null);
        ImageCursorWidget cursor = scene.Cursor;
        f.Step(0.02f);
        Assert.False(cursor.cursorImageOpen!.GameObject.ActiveSelf);
        Assert.False(cursor.cursorImageClosed!.GameObject.ActiveSelf);
        Assert.True(cursor.IsSystemCursorVisible);

        configs.EnableCursorImage = true;
        f.Step(0.02f);
        Assert.True(cursor.cursorImageOpen.GameObject.ActiveSelf);
        Assert.False(cursor.IsSystemCursorVisible);

        // The host samples the pointer every frame.
        void Frame(bool held, float dt)
        {
            f.World.Input.SetPointer(new Vector2(300f, 200f), held);
            f.Step(dt);
        }

        Frame(true, 0.02f);
        Assert.True(cursor.cursorImageClosed.GameObject.ActiveSelf);
        Assert.True(cursor.clickImage!.GameObject.ActiveSelf);
        Frame(true, 0.1f);
        Frame(false, 0.02f);
        // A second press while the first ring is still recent. A scale below 1.3 shows that the
        // ring began again rather than carrying on.
        Frame(true, 0.02f);
        Assert.True(cursor.clickImage.GameObject.ActiveSelf);
        Assert.True(cursor.clickImage.Transform.LocalScale.X < 1.3f);
        // The pointer stays down for 0.3 s more, so the ring must end by itself and not wait for a
        // release.
        for (int i = 0; i < 3; i++)
            Frame(true, 0.1f);
        Assert.False(cursor.clickImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void PaletteLookupsAreExactAndFirstWins()
    {
        using var f = new PresentationFixture();
        ColorPaletteManager manager = new GameObject("Palettes", f.World).AddComponent<ColorPaletteManager>();
        var first = new ColorPalette("warm", new[] { Color.Red });
        manager.ColorPalettes.Add(first);
        // A duplicate name is accepted, but lookups keep returning the palette added first. They
        // are also case-sensitive, so "Warm" finds nothing.
        manager.ColorPalettes.Add(new ColorPalette("warm", new[] { Color.Blue }));
        Assert.Same(first, manager.TryGetColorPalette("warm"));
        Assert.Null(manager.TryGetColorPalette("Warm"));
        Assert.False(manager.TryGetAllColorsFromPalette("cold", out Color[]? none));
        Assert.Null(none);
        Assert.True(manager.TryGetAllColorsFromPalette("warm", out Color[]? colors));
        Assert.Equal(new[] { Color.Red }, colors);
    }

    [Fact]
    public void OneColourPaletteRecoloursTheMeshesOwnMaterialEverySecond()
    {
        using var f = new PresentationFixture();
        var shared = new Material("shared") { Color = Color.White };
        MeshRenderer renderer = new GameObject("Mesh", f.World).AddComponent<MeshRenderer>();
        renderer.Material = shared;
        ColorPaletteManager manager = f.World.Construct(w =>
        {
            ColorPaletteManager m = renderer.GameObject.AddComponent<ColorPaletteManager>();
            m.meshRenderer = renderer;
            m.ColorPalettes.Add(new ColorPalette("one", new[] { Color.Green }));
            return m;
        });
        f.Step(0.02f);
        Assert.Equal(Color.Green, renderer.Material!.Color);
        // The shared material stays white: the recolouring goes to the renderer's own material, so
        // other users of the shared one are unaffected.
        Assert.Equal(Color.White, shared.Color);
        // A palette of one colour would hide a repeat, so the mesh is painted black to make the
        // next recolouring visible. It is still black after half a second and green after a full
        // one.
        renderer.Material.Color = Color.Black;
        f.Step(0.5f);
        Assert.Equal(Color.Black, renderer.Material.Color);
        f.Step(0.5f);
        Assert.Equal(Color.Green, renderer.Material.Color);
        Assert.NotNull(manager.CurrentPalette);
    }

    /// <summary>
    /// Coordinates are fractions of the texture's size. The wave at 0.84 is sampled only for the
    /// sound-on icon; the off icon is checked at the speaker alone.
    /// </summary>
    [Theory]
    // The speaker's box and cone, and (when on) the outer wave right of it.
    [InlineData(false, 0.22f, 0.5f)]
    [InlineData(false, 0.45f, 0.5f)]
    [InlineData(false, 0.84f, 0.5f)]
    [InlineData(true, 0.22f, 0.5f)]
    [InlineData(true, 0.45f, 0.5f)]
    public void TheSoundIconsDrawTheirSpeakerAndWaves(bool off, float u, float v)
    {
        UiIcons icons = UiIcons.Create();
        Sprite sprite = off ? icons.SoundOff : icons.Get(UiIcons.Sound);
        Bowline.Engine.Rendering.Texture texture = sprite.Texture!;
        Color pixel = texture.GetPixel((int)(u * texture.Width), (int)(v * texture.Height));
        Assert.True(pixel.A > 0.9f, $"{sprite.Name} at ({u}, {v}) has alpha {pixel.A}");
    }
}
