using Bowline.Engine.Logging;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The one font of UI and scene text: a system TrueType font rasterised large with mipmaps so it
/// stays smooth from small labels to big banners, or Raylib's built-in font with one warning.
/// Measuring works per codepoint on the loaded glyph table, with no strings made.
/// </summary>
public sealed unsafe class GameFont : IDisposable, Bowline.Desktop.UI.ITextMeasurer
{
    // Symbols the game's texts use beyond Latin-1 (bullets, arrows, stars, euro, dashes, tick).
    private static readonly int[] ExtraCodepoints = { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x20AC, 0x00D7, 0x2013, 0x2014, 0x2713 };

    public const int RasterSize = 72;

    private readonly bool _owned;

    /// <summary>Room added under the glyphs for the solid and soft-dot regions.</summary>
    private const int ExtraRows = 72;

    private GameFont(Font font, bool owned, string? path, Rectangle white, Rectangle dot)
    {
        Font = font;
        _owned = owned;
        Path = path;
        WhiteRect = white;
        DotRect = dot;
    }

    /// <summary>
    /// A solid white patch of the atlas (pixels). Shapes, ribbons and the sky sample it, so they and
    /// the text share one texture and go to the GPU in one draw call. Empty for the built-in font.
    /// </summary>
    public Rectangle WhiteRect { get; }

    /// <summary>A soft round dot in the atlas for particles; empty for the built-in font.</summary>
    public Rectangle DotRect { get; }

    public bool HasEffectRegions => WhiteRect.Width > 0f;

    public Font Font { get; }

    /// <summary>The file loaded, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => !_owned;

    /// <summary>Loads <paramref name="path"/> (or finds one); falls back to the built-in font.</summary>
    public static GameFont Load(string? path = null)
    {
        path ??= FontLocator.Find();
        if (path != null && TryLoadTrueType(path, out GameFont? font))
            return font!;

        Log.Warning("No TrueType font found: text uses Raylib's built-in font.");
        return new GameFont(Raylib.GetFontDefault(), false, null, default, default);
    }

    private static bool TryLoadTrueType(string path, out GameFont? font)
    {
        font = null;
        int[] codepoints = Codepoints();
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null || size <= 0)
            return false;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, size, RasterSize, cps, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null)
            return false;

        const int padding = 4;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, padding, 0);
        int glyphRows = atlas.Height;
        Raylib.ImageResizeCanvas(ref atlas, atlas.Width, glyphRows + ExtraRows, 0, 0, new Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref atlas, 4, glyphRows + 4, 16, 16, new Color(255, 255, 255, 255));
        const int dotSize = 56;
        int dotX = 32, dotY = glyphRows + 8;
        for (int y = 0; y < dotSize; y++)
        {
            for (int x = 0; x < dotSize; x++)
            {
                float dx = (x + 0.5f) / dotSize * 2f - 1f, dy = (y + 0.5f) / dotSize * 2f - 1f;
                float a = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f);
                Raylib.ImageDrawPixel(ref atlas, dotX + x, dotY + y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255f)));
            }
        }

        Texture2D tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (tex.Id == 0)
            return false;
        Raylib.GenTextureMipmaps(ref tex);
        // Every glyph of the HUD's outlined numbers is drawn nine times or more: blending two mip
        // levels for each of those pixels was an eighth of a 1080p frame on a CPU rasteriser.
        TextureCache.SetFilter(tex.Id, point: false);
        var f = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = tex,
            Recs = recs,
            Glyphs = glyphs,
        };
        // The middle of the white patch, clear of the filtering at its edges.
        font = new GameFont(f, true, path, new Rectangle(10f, glyphRows + 10f, 4f, 4f), new Rectangle(dotX, dotY, dotSize, dotSize));
        return true;
    }

    /// <summary>Latin letters, digits, punctuation and the few symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        list.AddRange(ExtraCodepoints);
        return list.ToArray();
    }

    public int GlyphIndex(int codepoint) => Raylib.GetGlyphIndex(Font, codepoint);

    /// <summary>Horizontal advance of one codepoint at a line height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        GlyphInfo g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv * size / Font.BaseSize + Spacing(size);
    }

    /// <summary>Raylib's built-in font needs a pixel of air between letters; TrueType advances include it.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>Width of <paramref name="text"/>[start..start+length) on one line.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        float w = 0f;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            w += Advance(cp, size);
        }

        return w;
    }

    /// <summary>Makes Raylib's shapes sample this atlas' white patch (one texture for UI shapes and text).</summary>
    public void UseForShapes()
    {
        if (HasEffectRegions)
            Raylib.SetShapesTexture(Font.Texture, WhiteRect);
    }

    /// <summary>Texture coordinates (0..1) of a pixel rectangle of the atlas.</summary>
    public void Uv(Rectangle r, out float u0, out float v0, out float u1, out float v1)
    {
        float w = Font.Texture.Width, h = Font.Texture.Height;
        u0 = r.X / w;
        v0 = r.Y / h;
        u1 = (r.X + r.Width) / w;
        v1 = (r.Y + r.Height) / h;
    }

    public void Dispose()
    {
        if (!_owned)
            return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadFont(Font);
    }
}
