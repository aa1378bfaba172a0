using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The world's procedural textures. They stay subtle on purpose: the road and the grass carry
/// motion and depth, the gameplay objects on top carry the colour.
/// </summary>
public static class SceneryTextures
{
    /// <summary>Tile columns across a road texture.</summary>
    public const int RoadTileColumns = 4;

    /// <summary>Tile rows along one repeat of a road texture.</summary>
    public const int RoadTileRows = 2;

    /// <summary>
    /// Paving across the whole road width (u 0..1) and <see cref="RoadTileRows"/> rows along one
    /// repeat (v): slightly varied slabs, thin seams, a darker band at both edges. With
    /// <paramref name="checker"/> the slabs alternate between <paramref name="baseColor"/> and <paramref name="altColor"/>.
    /// </summary>
    public static Texture RoadTiles(string name, Color baseColor, Color altColor, Color seamColor, Color edgeColor, bool checker, int seed)
    {
        const int size = 128;
        var t = new Texture(name, size, size) { WrapRepeat = true };
        int tileW = size / RoadTileColumns, tileH = size / RoadTileRows;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int tx = x / tileW, ty = y / tileH;
                Color c = checker && ((tx + ty) & 1) == 1 ? altColor : baseColor;
                // Each slab a touch lighter or darker so the paving reads without noise.
                float shade = 0.96f + 0.06f * LowPolyMeshBuilder.Hash(seed, tx * 31 + ty);
                c = new Color(c.R * shade, c.G * shade, c.B * shade);
                int sx = x % tileW, sy = y % tileH;
                if (sx < 2 || sy < 2)
                    c = Color.Lerp(c, seamColor, 0.55f);
                float u = (x + 0.5f) / size;
                if (u < 0.035f || u > 0.965f)
                    c = edgeColor;
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>A soft two-tone lawn checker (2 x 2 cells per repeat).</summary>
    public static Texture Grass(string name, Color light, Color dark)
    {
        Texture t = Texture.Checker(name, 64, 2, light, dark);
        t.WrapRepeat = true;
        return t;
    }

    /// <summary>Two bands along v per repeat: the painted curb.</summary>
    public static Texture CurbStripes(string name, Color a, Color b)
    {
        Texture t = Texture.Stripes(name, 4, 32, 2, a, b, vertical: false);
        t.WrapRepeat = true;
        return t;
    }
}
