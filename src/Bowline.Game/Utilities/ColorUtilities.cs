/*
 * Converts colours between RGB and HSV and draws random ones. Both directions split the hue circle
 * into six sectors, with red at 0, green at 1/3 and blue at 2/3. Alpha passes through unchanged,
 * and the shorter HSVToRGB overloads end in the one taking an explicit alpha.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Utilities;

/// <summary>Colour helpers; hue, saturation and value are in 0..1.</summary>
public static class ColorUtilities
{
    /// <summary>Red, green, blue and alpha drawn in that order from <paramref name="random"/>.</summary>
    public static Color RandomColor(RandomSource random)
    {
        float r = random.Value;
        float g = random.Value;
        float b = random.Value;
        float a = random.Value;
        return new Color(r, g, b, a);
    }

    /// <summary>(hue, saturation, value, alpha).</summary>
    public static Vector4 RGBToHSV(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float delta = max - min;
        float hue = 0f;
        if (delta > 0f)
        {
            // Exact equality works because max is a copy of one channel; on a tie red wins, then
            // green.
            if (max == color.R)
                hue = (color.G - color.B) / delta;
            else if (max == color.G)
                hue = 2f + (color.B - color.R) / delta;
            else
                hue = 4f + (color.R - color.G) / delta;
            hue /= 6f;
            // Only the red branch can go negative: magenta (1, 0, 1) gives -1/6, which wraps to
            // 5/6.
            if (hue < 0f)
                hue += 1f;
        }

        float saturation = max > 0f ? delta / max : 0f;
        return new Vector4(hue, saturation, max, color.A);
    }

    public static Color HSVToRGB(Vector4 hsv) => HSVToRGB(new Vector3(hsv.X, hsv.Y, hsv.Z), hsv.W);

    public static Color HSVToRGB(Vector3 hsv) => HSVToRGB(hsv, 1f);

    public static Color HSVToRGB(Vector3 hsv, float alpha)
    {
        float h = hsv.X;
        float s = Mathf.Clamp01(hsv.Y);
        float v = Mathf.Clamp01(hsv.Z);
        if (s <= 0f)
            return new Color(v, v, v, alpha);

        // Hue wraps instead of clamping: 1.25 and -0.75 both become 0.25, so h is 1.5, sector 1, f
        // 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to exactly 6; the modulo brings it back to sector 0.
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }
}
