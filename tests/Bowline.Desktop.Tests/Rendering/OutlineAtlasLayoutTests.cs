/*
 * Checks OutlineAtlasLayout.Place, which fills a caller's array with new places for glyph regions
 * below a given row of an atlas and returns the height the atlas then needs. One test lays out a
 * generated set of regions and holds the result to its size, alignment and spacing rules. The
 * other asks for a region that cannot fit and expects a negative answer.
 */
using Bowline.Desktop.Rendering;
using Raylib_cs;

namespace Bowline.Desktop.Tests.Rendering;

public sealed class OutlineAtlasLayoutTests
{
    private const int Margin = 16;

    /// <summary>Glyph regions as a packed atlas has them: odd sizes and places, some tiny, one wide.</summary>
    private static Rectangle[] Regions()
    {
        var list = new List<Rectangle>();
        int x = 3, y = 5, row = 0;
        // Fills rows left to right, one pixel apart. Widths run from 20 to 60 and heights from 30
        // to 58, except for the 2-wide and 3-high slivers and one 300-wide region at index 60.
        for (int i = 0; i < 120; i++)
        {
            int w = i % 17 == 0 ? 2 : 20 + i * 7 % 41, h = i % 13 == 0 ? 3 : 30 + i * 5 % 29;
            if (i == 60)
                w = 300;
            if (x + w > 1024)
            {
                x = 3;
                y += row + 1;
                row = 0;
            }

            list.Add(new Rectangle(x, y, w, h));
            x += w + 1;
            row = Math.Max(row, h);
        }

        return list.ToArray();
    }

    [Fact]
    public void CopiesKeepTheirPlaceModuloEightAndTheirMarginFromEachOtherAndTheAtlas()
    {
        Rectangle[] regions = Regions();
        var places = new Rectangle[regions.Length];
        // Deliberately not a multiple of 8 (1001 % 8 is 1), so the alignment checks cannot pass by
        // simply adding top to each place.
        const int top = 1001;
        int height = OutlineAtlasLayout.Place(regions, 1024, top, Margin, places);

        Assert.True(height > top);
        Assert.Equal(0, height % OutlineAtlasLayout.Align);
        for (int i = 0; i < regions.Length; i++)
        {
            Rectangle p = places[i];
            Assert.Equal(regions[i].Width, p.Width);
            Assert.Equal(regions[i].Height, p.Height);
            Assert.Equal(((int)regions[i].X % 8 + 8) % 8, (int)p.X % 8);
            Assert.Equal(((int)regions[i].Y % 8 + 8) % 8, (int)p.Y % 8);
            Assert.True(p.X >= Margin && p.X + p.Width + Margin <= 1024, $"copy {i} leaves the atlas' width");
            Assert.True(p.Y >= top + Margin && p.Y + p.Height + Margin <= height, $"copy {i} leaves the new rows");
            for (int j = 0; j < i; j++)
            {
                Rectangle q = places[j];
                // A full margin along one axis is enough, so copies may overlap in x when their
                // rows are apart, and the other way round.
                bool apart = p.X >= q.X + q.Width + Margin || q.X >= p.X + p.Width + Margin
                    || p.Y >= q.Y + q.Height + Margin || q.Y >= p.Y + p.Height + Margin;
                Assert.True(apart, $"copies {j} and {i} are nearer than the margin");
            }
        }
    }

    [Fact]
    public void ARegionWiderThanARowIsRefused()
    {
        var places = new Rectangle[1];
        // The margin counts on both sides: 1000 + 2 * 16 is 1032, which is over 1024.
        Assert.Equal(-1, OutlineAtlasLayout.Place(new[] { new Rectangle(0, 0, 1000, 10) }, 1024, 0, Margin, places));
    }
}
