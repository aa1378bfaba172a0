using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>
/// The game's own icon: a drawn bow with an arrow on the string, on a rounded sky-blue tile.
/// The window shows it, and packaging writes it out for the desktop launcher.
/// </summary>
public static class GameIcon
{
    public const int DefaultSize = 256;

    private static readonly Color Tile = new(0.16f, 0.45f, 0.86f);
    private static readonly Color TileEdge = new(0.09f, 0.25f, 0.55f);
    private static readonly Color Wood = new(0.55f, 0.30f, 0.12f);
    private static readonly Color Grip = new(0.25f, 0.13f, 0.06f);
    private static readonly Color BowString = new(0.96f, 0.94f, 0.88f);
    private static readonly Color Shaft = new(0.98f, 0.84f, 0.35f);
    private static readonly Color Head = new(0.85f, 0.87f, 0.92f);
    private static readonly Color Fletching = new(0.92f, 0.22f, 0.25f);

    public static Texture Paint(int size = DefaultSize)
    {
        var p = new IconPainter("game-icon", size);
        p.Box(new Vector2(0.5f), new Vector2(0.47f), 0.16f, TileEdge);
        p.Box(new Vector2(0.5f, 0.52f), new Vector2(0.43f), 0.13f, Tile);

        // The whole drawing leans 45 degrees: the arrow points to the upper right.
        Vector2 centre = new(0.5f, 0.5f);
        Vector2 along = Vector2.Normalize(new Vector2(1f, 1f));
        Vector2 across = new(-along.Y, along.X);
        Vector2 At(float u, float v) => centre + along * u + across * v;

        // The bow's limbs bend away from the string: an arc of short segments.
        const int segments = 14;
        const float radius = 0.34f, sweep = 1.15f;
        Vector2 bowCentre = At(-0.16f, 0f);
        Vector2 previous = default;
        for (int i = 0; i <= segments; i++)
        {
            float a = -sweep + 2f * sweep * i / segments;
            Vector2 point = bowCentre + (along * MathF.Cos(a) + across * MathF.Sin(a)) * radius;
            if (i > 0)
            {
                float mid = MathF.Abs((i - 0.5f) / segments - 0.5f) * 2f;
                p.Line(previous, point, 0.075f - 0.035f * mid, Wood);
            }

            previous = point;
        }

        Vector2 tipA = bowCentre + (along * MathF.Cos(-sweep) + across * MathF.Sin(-sweep)) * radius;
        Vector2 tipB = bowCentre + (along * MathF.Cos(sweep) + across * MathF.Sin(sweep)) * radius;
        Vector2 nock = At(-0.26f, 0f);
        p.Line(tipA, nock, 0.018f, BowString);
        p.Line(nock, tipB, 0.018f, BowString);
        p.Line(bowCentre + along * (radius - 0.05f), bowCentre + along * (radius + 0.05f), 0.1f, Grip);

        // The arrow, drawn back on the string.
        Vector2 tip = At(0.36f, 0f);
        p.Line(nock, tip - along * 0.05f, 0.035f, Shaft);
        p.Polygon(new[] { tip, tip - along * 0.11f + across * 0.06f, tip - along * 0.11f - across * 0.06f }, Head);
        for (int f = 0; f < 2; f++)
        {
            float side = f == 0 ? 1f : -1f;
            Vector2 start = nock + along * 0.02f;
            p.Polygon(new[] { start, start + along * 0.11f, start + along * 0.05f + across * 0.07f * side, start - along * 0.02f + across * 0.07f * side }, Fletching);
        }

        return p.Finish();
    }
}
