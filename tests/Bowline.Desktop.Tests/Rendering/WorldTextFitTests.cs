using Bowline.Desktop.Rendering;

namespace Bowline.Desktop.Tests.Rendering;

public class WorldTextFitTests
{
    // A 720-pixel-high view with a 60 degree vertical field: 623.5 pixels per unit at depth 1.
    private const float ScreenHeight = 720f;
    private static readonly float PixelsPerUnit = ScreenHeight * 0.5f / MathF.Tan(MathF.PI / 6f);

    [Theory]
    // Far away: drawn as it is.
    [InlineData(1f, 40f, 1f, false)]
    // Close enough to pass the cap: shrunk to it, still opaque.
    [InlineData(1f, 8f, 1f, true)]
    // Passing the camera: gone.
    [InlineData(1f, 2f, 0f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(1f, -3f, 0f, false)]
    public void ALabelNeverGrowsPastItsCapAndFadesWhenItComesTooClose(float size, float depth, float alpha, bool capped)
    {
        float a = WorldTextFit.Fit(size, depth, PixelsPerUnit, ScreenHeight, 72f, out float drawn);
        Assert.Equal(alpha, a, 3);
        float pixels = depth > 0f ? drawn * PixelsPerUnit / depth : 0f;
        float cap = ScreenHeight * WorldTextFit.MaxScreenShare;
        Assert.True(pixels <= cap + 0.01f, $"{pixels} px over the {cap} px cap");
        if (capped && a > 0f)
            Assert.Equal(cap, pixels, 2);
    }

    [Fact]
    public void OnScreenHeightTracksDepthUntilTheCapThenHoldsWhileItFades()
    {
        float previous = 0f;
        for (float depth = 60f; depth > 0.5f; depth -= 0.25f)
        {
            float a = WorldTextFit.Fit(1f, depth, PixelsPerUnit, ScreenHeight, 72f, out float drawn);
            float pixels = drawn * PixelsPerUnit / depth;
            // Never shrinking as it comes nearer, never past the cap, and fading only at the cap.
            Assert.True(pixels >= previous - 0.01f);
            Assert.True(pixels <= ScreenHeight * WorldTextFit.MaxScreenShare + 0.01f);
            if (a < 1f)
                Assert.Equal(ScreenHeight * WorldTextFit.MaxScreenShare, pixels, 2);
            previous = pixels;
        }
    }

    [Fact]
    public void OnATallScreenTheFontsOwnGlyphSizeIsTheCapSoTheTextStaysCrisp()
    {
        const float tall = 2160f;
        float ppu = tall * 0.5f / MathF.Tan(MathF.PI / 6f);
        WorldTextFit.Fit(1f, 5f, ppu, tall, 72f, out float drawn);
        Assert.Equal(72f, drawn * ppu / 5f, 2);
    }
}
