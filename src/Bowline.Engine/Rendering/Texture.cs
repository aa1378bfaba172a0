using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// A texture made in code: RGBA bytes, four per pixel, rows stored top to bottom (as image files
/// and GPUs expect). The host uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1x1, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major, row 0 is the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Repeat the texture beyond 0..1 (tiling roads and belts); otherwise clamp to the edge.</summary>
    public bool WrapRepeat { get; set; } = true;

    /// <summary>Nearest-pixel sampling keeps hard checker edges crisp; otherwise bilinear.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; hosts re-upload when it moves.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, color);
        }
    }

    /// <summary>Call after writing pixels so the host uploads them again.</summary>
    public void MarkChanged() => Version++;

    public static Texture Solid(string name, Color color, int size = 4)
    {
        var t = new Texture(name, size, size);
        t.Fill(color);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares, <paramref name="a"/> in the top-left.</summary>
    public static Texture Checker(string name, int size, int cells, Color a, Color b)
    {
        var t = new Texture(name, size, size) { PointFilter = true };
        cells = Math.Max(1, cells);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int cx = x * cells / size, cy = y * cells / size;
                t.SetPixel(x, y, ((cx + cy) & 1) == 0 ? a : b);
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>Alternating stripes, <paramref name="stripes"/> in total; vertical stripes run along v.</summary>
    public static Texture Stripes(string name, int width, int height, int stripes, Color a, Color b, bool vertical = true)
    {
        var t = new Texture(name, width, height) { PointFilter = true };
        stripes = Math.Max(1, stripes);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int s = vertical ? x * stripes / width : y * stripes / height;
                t.SetPixel(x, y, (s & 1) == 0 ? a : b);
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture Gradient(string name, int width, int height, Color top, Color bottom)
    {
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            Color c = Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1));
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, c);
        }

        t.MarkChanged();
        return t;
    }

    private static byte ToByte(float c) => (byte)MathF.Round(Mathf.Clamp01(c) * 255f);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
