using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Where the spaced second copies of the glyphs go in the atlas (see <see cref="GameFont.OutlineRecs"/>):
/// rows under the atlas, each copy with <c>margin</c> empty texels around it, at the same place
/// modulo <see cref="Align"/> as its original so that the first mipmap levels of both are the same.
/// </summary>
internal static class OutlineAtlasLayout
{
    public const int Align = 8;

    /// <summary>
    /// Places each of <paramref name="regions"/> (whole texels) in rows from <paramref name="top"/>
    /// down, at most <paramref name="width"/> wide; returns the atlas height it needs (a multiple
    /// of <see cref="Align"/>), or -1 when a region is too wide for a row.
    /// </summary>
    public static int Place(ReadOnlySpan<Rectangle> regions, int width, int top, int margin, Span<Rectangle> places)
    {
        int y = (top + Align - 1) / Align * Align, x = 0, rowHeight = 0;
        for (int i = 0; i < regions.Length; i++)
        {
            int sx = (int)regions[i].X, sy = (int)regions[i].Y, w = (int)regions[i].Width, h = (int)regions[i].Height;
            int px = Aligned(x + margin, sx);
            if (px + w + margin > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
                px = Aligned(margin, sx);
                if (px + w + margin > width)
                    return -1;
            }

            int py = Aligned(y + margin, sy);
            places[i] = new Rectangle(px, py, w, h);
            x = px + w + margin;
            rowHeight = Math.Max(rowHeight, py - y + h + margin);
        }

        return (y + rowHeight + Align - 1) / Align * Align;
    }

    /// <summary>The first position at or after <paramref name="at"/> that equals <paramref name="like"/> modulo <see cref="Align"/>.</summary>
    private static int Aligned(int at, int like) => at + ((like - at) % Align + Align) % Align;
}
