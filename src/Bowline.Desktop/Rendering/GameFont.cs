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
    public const int RasterSize = 72;

    private readonly bool _owned;

    private GameFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The file loaded, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => !_owned;

    /// <summary>Loads <paramref name="path"/> (or finds one); falls back to the built-in font.</summary>
    public static GameFont Load(string? path = null)
    {
        path ??= FontLocator.Find();
        if (path != null)
        {
            int[] codepoints = Codepoints();
            Font f = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Texture2D tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                f.Texture = tex;
                return new GameFont(f, true, path);
            }
        }

        Log.Warning("No TrueType font found: text uses Raylib's built-in font.");
        return new GameFont(Raylib.GetFontDefault(), false, null);
    }

    /// <summary>Latin letters, digits, punctuation and the few symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x20AC, 0x00D7, 0x2013, 0x2014, 0x2713 });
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

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
    }
}
