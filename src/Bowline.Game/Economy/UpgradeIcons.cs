/*
 * Draws the upgrade buttons' icons pixel by pixel and hands them out as shared sprites. Get finds
 * the instance registered as a service on the world, registering one on first use, and looks the
 * name up in its cache; only a miss reaches Draw. Draw picks shapes by name, and each shape helper
 * passes an inside test to Fill, which visits every pixel. Callers that ask one world for the same
 * name share one sprite, so changing its texture changes the icon for them all.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;

namespace Bowline.Game.Economy;

/// <summary>
/// The upgrade buttons' icons, drawn in code into small textures once per world: an arrow
/// (attack), double chevrons (fire rate), a target (fire range), a coin (income) and an
/// upward arrow with a bar (evolve). Unknown names get a plain star-like dot.
/// </summary>
public sealed class UpgradeIcons
{
    public const string Attack = "upgrade_attack";
    public const string FireRate = "upgrade_fire_rate";
    public const string FireRange = "upgrade_fire_range";
    public const string Income = "upgrade_income";
    public const string Evolve = "upgrade_evolve";
    public const int Size = 48;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> KnownNames { get; } = new[] { Attack, FireRate, FireRange, Income, Evolve };

    public static Sprite Get(World world, string? name)
    {
        UpgradeIcons? icons = world.GetService<UpgradeIcons>();
        if (icons == null)
        {
            icons = new UpgradeIcons();
            world.SetService(icons);
        }

        // Null and empty share one key. Any other unknown name keeps its own key, so it gets its
        // own cached texture even though the dot looks the same.
        string key = string.IsNullOrEmpty(name) ? "upgrade_unknown" : name;
        if (!icons._sprites.TryGetValue(key, out Sprite? sprite))
        {
            sprite = new Sprite(key, Draw(key));
            icons._sprites[key] = sprite;
        }

        return sprite;
    }

    private static Texture Draw(string name)
    {
        var texture = new Texture(name, Size, Size) { WrapRepeat = false };
        Color ink = Color.White;
        switch (name)
        {
            case Attack:
                Line(texture, new Vector2(10, 10), new Vector2(36, 36), 2.5f, ink);
                Triangle(texture, new Vector2(40, 40), new Vector2(26, 38), new Vector2(38, 26), ink);
                Line(texture, new Vector2(8, 16), new Vector2(14, 10), 2f, ink);
                Line(texture, new Vector2(8, 10), new Vector2(12, 6), 2f, ink);
                break;
            case FireRate:
                for (int k = 0; k < 2; k++)
                {
                    float x = 10 + k * 14;
                    Line(texture, new Vector2(x, 10), new Vector2(x + 12, 24), 3f, ink);
                    Line(texture, new Vector2(x + 12, 24), new Vector2(x, 38), 3f, ink);
                }

                break;
            case FireRange:
                // The rings cover radii 15 to 21 and 7 to 13 and the disc reaches 4, which leaves
                // clear gaps of 2 and 3 pixels between them.
                Ring(texture, new Vector2(24, 24), 18f, 3f, ink);
                Ring(texture, new Vector2(24, 24), 10f, 3f, ink);
                Disc(texture, new Vector2(24, 24), 4f, ink);
                break;
            case Income:
                Disc(texture, new Vector2(24, 24), 18f, ink);
                // The grey details must follow the white disc, because a later shape overwrites
                // the pixels of an earlier one.
                Ring(texture, new Vector2(24, 24), 12f, 2f, new Color(0.75f, 0.75f, 0.75f));
                Line(texture, new Vector2(24, 15), new Vector2(24, 33), 2.5f, new Color(0.75f, 0.75f, 0.75f));
                break;
            case Evolve:
                // The tip is at y 42 and the base at y 24, so a larger y is higher on the icon.
                Triangle(texture, new Vector2(24, 42), new Vector2(8, 24), new Vector2(40, 24), ink);
                Line(texture, new Vector2(24, 24), new Vector2(24, 12), 5f, ink);
                Line(texture, new Vector2(12, 7), new Vector2(36, 7), 2.5f, ink);
                break;
            default:
                Disc(texture, new Vector2(24, 24), 12f, ink);
                break;
        }

        texture.MarkChanged();
        return texture;
    }

    private static void Disc(Texture t, Vector2 c, float r, Color color) => Fill(t, p => Vector2.Distance(p, c) <= r, color);

    private static void Ring(Texture t, Vector2 c, float r, float halfWidth, Color color) =>
        Fill(t, p => MathF.Abs(Vector2.Distance(p, c) - r) <= halfWidth, color);

    private static void Line(Texture t, Vector2 a, Vector2 b, float halfWidth, Color color) =>
        Fill(t, p => DistanceToSegment(p, a, b) <= halfWidth, color);

    private static void Triangle(Texture t, Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Fill(t, p =>
        {
            // A point is inside when the three signs do not disagree. This accepts corners in
            // either winding order, and a zero counts as inside, so edges belong to the triangle.
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
            return !(negative && positive);
        }, color);

    private static void Fill(Texture t, Func<Vector2, bool> inside, Color color)
    {
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Tests the pixel's centre, so pixel (0, 0) is judged at (0.5, 0.5). The answer is
                // yes or no, which gives hard edges, and pixels outside keep their earlier colour.
                if (inside(new Vector2(x + 0.5f, y + 0.5f)))
                    t.SetPixel(x, y, color);
            }
        }
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping to 0..1 keeps the nearest point on the segment and rounds the line's ends. From
        // (24, 24) to (24, 12), the point (24, 5) gives 228 / 144 = 1.58, clamped to 1, so the
        // distance is 7. The small minimum avoids dividing by zero when both ends coincide.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
