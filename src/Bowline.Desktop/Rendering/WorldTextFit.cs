namespace Bowline.Desktop.Rendering;

/// <summary>
/// How big a scene text may look. Up close a label would fill the screen and show the font
/// atlas' pixels, so its line height on screen is capped (a share of the screen, and never more
/// than the atlas' own glyph size, which keeps it crisp); once it would be well past the cap it
/// fades out, so a number passing the camera slips away instead of ballooning.
/// </summary>
public static class WorldTextFit
{
    /// <summary>Largest line height as a share of the screen's height.</summary>
    public const float MaxScreenShare = 0.085f;

    /// <summary>Where the fade starts and ends, as the wanted height over the cap.</summary>
    public const float FadeStart = 1.6f;
    public const float FadeEnd = 2.6f;

    /// <summary>
    /// The world size to draw a line of <paramref name="worldSize"/> at <paramref name="depth"/>
    /// along the view, and the alpha factor it keeps (0: not drawn).
    /// </summary>
    public static float Fit(float worldSize, float depth, float pixelsPerUnitAtDepthOne, float screenHeight, float atlasPixels, out float drawnSize)
    {
        drawnSize = worldSize;
        if (worldSize <= 0f || pixelsPerUnitAtDepthOne <= 0f || screenHeight <= 0f)
            return 1f;
        if (depth <= 1e-3f)
            return 0f;
        float capPixels = MathF.Min(screenHeight * MaxScreenShare, atlasPixels > 0f ? atlasPixels : float.MaxValue);
        float wantedPixels = worldSize * pixelsPerUnitAtDepthOne / depth;
        float over = wantedPixels / capPixels;
        if (over <= 1f)
            return 1f;
        drawnSize = worldSize / over;
        if (over <= FadeStart)
            return 1f;
        return over >= FadeEnd ? 0f : (FadeEnd - over) / (FadeEnd - FadeStart);
    }
}
