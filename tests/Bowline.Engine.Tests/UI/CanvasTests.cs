/*
 * Checks how a canvas fits its reference resolution to the screen, which graphics it collects and
 * in what order, and how group alpha reaches a graphic. The fixture supplies a world of a given
 * screen size, and the tests build small rect hierarchies under a canvas and query it directly,
 * without stepping the world.
 */
using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    // Portrait reference on a portrait screen of the same shape: scales evenly.
    [InlineData(1080f, 1920f, 540, 960, 0.5f, 1080f, 1920f)]
    // Portrait reference on a landscape window: the height matches, the width gets extra room.
    [InlineData(1080f, 1920f, 1280, 720, 0.375f, 3413.333f, 1920f)]
    // Landscape reference on a 4K screen.
    [InlineData(1920f, 1080f, 3840, 2160, 2f, 1920f, 1080f)]
    // Landscape reference on a tall screen: the width matches.
    [InlineData(1920f, 1080f, 960, 1080, 0.5f, 1920f, 2160f)]
    public void ScaleKeepsTheWholeReferenceResolutionVisible(float refW, float refH, int screenW, int screenH, float scale, float canvasW, float canvasH)
    {
        using World world = UiFixture.NewWorld(screenW, screenH);
        Canvas canvas = UiFixture.AddCanvas(world);
        canvas.ReferenceResolution = new Vector2(refW, refH);

        // The expected scale is the smaller of the two screen-to-reference ratios. For 1080×1920
        // on 1280×720 these are 1.185 and 0.375, so 0.375 wins and the canvas becomes 1280 / 0.375
        // = 3413.333 wide. Taking the larger would cut off part of the reference area.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.CanvasSize.X, 2);
        Assert.Equal(canvasH, canvas.CanvasSize.Y, 2);
        Assert.True(canvas.CanvasSize.X >= refW - 0.01f && canvas.CanvasSize.Y >= refH - 0.01f);

        // An off-centre point, because the centre would hide an axis flipped in only one of the
        // two conversions.
        Vector2 pixel = new(screenW * 0.25f, screenH * 0.75f);
        Vector2 back = canvas.CanvasToScreen(canvas.ScreenToCanvas(pixel));
        Assert.Equal(pixel.X, back.X, 3);
        Assert.Equal(pixel.Y, back.Y, 3);
    }

    [Fact]
    public void CollectGraphicsIsDepthFirstInSiblingOrderAndSkipsHiddenOnes()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        RectTransform a = UiFixture.AddRect(world, canvas.Transform, "A", 0, 0, 10, 10);
        Image imageA = a.GameObject.AddComponent<Image>();
        RectTransform a1 = UiFixture.AddRect(world, a.Transform, "A1", 0, 0, 10, 10);
        Text textA1 = a1.GameObject.AddComponent<Text>();
        // Hidden is left out through its inactive object, while Off, below, stays active and is
        // left out through its disabled component.
        RectTransform hidden = UiFixture.AddRect(world, a.Transform, "Hidden", 0, 0, 10, 10);
        hidden.GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);
        RectTransform off = UiFixture.AddRect(world, canvas.Transform, "Off", 0, 0, 10, 10);
        off.GameObject.AddComponent<Image>().Enabled = false;
        RectTransform b = UiFixture.AddRect(world, canvas.Transform, "B", 0, 0, 10, 10);
        Image imageB = b.GameObject.AddComponent<Image>();

        var list = new List<Graphic>();
        canvas.CollectGraphics(list);

        // A parent comes before its child, and A's whole branch before its sibling B.
        Assert.Equal(new Graphic[] { imageA, textA1, imageB }, list);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheHierarchy()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        RectTransform panel = UiFixture.AddRect(world, canvas.Transform, "Panel", 0, 0, 10, 10);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform icon = UiFixture.AddRect(world, panel.Transform, "Icon", 0, 0, 10, 10);
        icon.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image image = icon.GameObject.AddComponent<Image>();
        image.Color = new Engine.Mathematics.Color(1f, 1f, 1f, 0.8f);

        // The parent's group, the icon's own group and the image's colour multiply: 0.5 × 0.5 ×
        // 0.8 = 0.2.
        Assert.Equal(0.2f, image.GetDrawColor().A, 4);
    }
}
