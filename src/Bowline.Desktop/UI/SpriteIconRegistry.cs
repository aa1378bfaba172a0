/*
 * Maps icon numbers and names to painters that build small pictures from Raylib circles, lines,
 * rectangles and triangles. CreateDefault fills a new registry through Add, which files a painter
 * under both keys, and TryGet looks one up by number first, then by name. Every stock painter
 * works from the rectangle it is handed: it takes its scale from the shorter side, so the icon
 * keeps its proportions in a wide or tall box, and passes its colours through Mul for the tint.
 */
using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.UI;

/// <summary>
/// Icons drawn in code for sprites without a texture (the game paints its own coins and stars),
/// looked up by <see cref="Bowline.Engine.UI.Sprite.IconId"/> and then by sprite name.
/// </summary>
public sealed class SpriteIconRegistry
{
    /// <summary>
    /// These numbers are lookup keys: UiRenderer passes a sprite's IconId or a text run's
    /// SpriteIndex straight to TryGet, so renumbering changes which picture existing content shows.
    /// </summary>
    public const int Coin = 0;
    public const int Star = 1;
    public const int Heart = 2;
    public const int Arrow = 3;
    public const int Check = 4;
    public const int Cross = 5;
    public const int Gem = 6;

    private readonly Dictionary<int, SpriteIconPainter> _byId = new();
    private readonly Dictionary<string, SpriteIconPainter> _byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A later registration replaces the earlier one, but only under this key: a new painter for
    /// number 0 leaves the name "coin" on the old one.
    /// </summary>
    public void Register(int id, SpriteIconPainter painter) => _byId[id] = painter;

    public void Register(string name, SpriteIconPainter painter) => _byName[name] = painter;

    /// <summary>
    /// The number wins when both keys match. With the stock icons, (99, "STAR") misses by number
    /// and finds the star by name, as case is ignored; a negative id goes straight to the name.
    /// </summary>
    public bool TryGet(int id, string? name, out SpriteIconPainter painter)
    {
        if (id >= 0 && _byId.TryGetValue(id, out SpriteIconPainter? p))
        {
            painter = p;
            return true;
        }

        if (name != null && _byName.TryGetValue(name, out p))
        {
            painter = p;
            return true;
        }

        // The painter is null here despite its non-nullable type, so callers must test the result
        // before using it.
        painter = null!;
        return false;
    }

    /// <summary>A registry holding the stock icons under their numbers and names.</summary>
    public static SpriteIconRegistry CreateDefault()
    {
        var r = new SpriteIconRegistry();
        Add(r, Coin, "coin", DrawCoin);
        Add(r, Star, "star", DrawStar);
        Add(r, Heart, "heart", DrawHeart);
        Add(r, Arrow, "arrow", DrawArrow);
        Add(r, Check, "check", DrawCheck);
        Add(r, Cross, "cross", DrawCross);
        Add(r, Gem, "gem", DrawGem);
        return r;
    }

    private static void Add(SpriteIconRegistry r, int id, string name, SpriteIconPainter p)
    {
        r.Register(id, p);
        r.Register(name, p);
    }

    /// <summary>
    /// Scales each channel by the tint as a fraction of 255, in int arithmetic that truncates: 176
    /// under a tint of 128 gives 22528 / 255 = 88. A tint of 255 leaves a channel unchanged.
    /// </summary>
    private static Color Mul(Color a, Color tint) =>
        new((byte)(a.R * tint.R / 255), (byte)(a.G * tint.G / 255), (byte)(a.B * tint.B / 255), (byte)(a.A * tint.A / 255));

    private static void DrawCoin(Rectangle r, Color tint)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float rad = MathF.Min(r.Width, r.Height) * 0.46f;
        // The discs go from largest to smallest, since each covers the middle of the one before
        // and leaves a ring showing.
        Raylib.DrawCircleV(c, rad, Mul(new Color(176, 110, 10, 255), tint));
        Raylib.DrawCircleV(c, rad * 0.86f, Mul(new Color(255, 196, 36, 255), tint));
        Raylib.DrawCircleV(c, rad * 0.6f, Mul(new Color(240, 166, 20, 255), tint));
        Raylib.DrawRectangleRec(new Rectangle(c.X - rad * 0.1f, c.Y - rad * 0.38f, rad * 0.2f, rad * 0.76f), Mul(new Color(255, 226, 120, 255), tint));
    }

    /// <summary>
    /// Writes ten points 36 degrees apart, outer and inner in turn, starting at -90 degrees, which
    /// is straight up because screen y grows downwards. The span must hold at least ten.
    /// </summary>
    private static void StarPoints(Vector2 c, float outer, float inner, Span<Vector2> pts)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
        }
    }

    private static void DrawStar(Rectangle r, Color tint)
    {
        // The centre sits below the middle because a star reaches a full radius up but only about
        // 0.81 of it down: in a 100 pixel square it spans from about 4 to 94.
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height * 0.54f);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        Span<Vector2> pts = stackalloc Vector2[10];
        StarPoints(c, rad, rad * 0.45f, pts);
        Color fill = Mul(new Color(255, 208, 40, 255), tint);
        // Fans out from the centre; the modulo joins the last point back to the first.
        for (int i = 0; i < 10; i++)
            UiDraw.Triangle(c, pts[i], pts[(i + 1) % 10], fill);
    }

    private static void DrawHeart(Rectangle r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color fill = Mul(new Color(232, 48, 72, 255), tint);
        // The circles' centres are 0.44 s apart with radii of 0.25 s, so the lobes overlap and
        // leave no gap above the triangle.
        Raylib.DrawCircleV(new Vector2(c.X - s * 0.22f, c.Y - s * 0.12f), s * 0.25f, fill);
        Raylib.DrawCircleV(new Vector2(c.X + s * 0.22f, c.Y - s * 0.12f), s * 0.25f, fill);
        UiDraw.Triangle(new Vector2(c.X - s * 0.46f, c.Y - s * 0.04f), new Vector2(c.X + s * 0.46f, c.Y - s * 0.04f), new Vector2(c.X, c.Y + s * 0.44f), fill);
    }

    private static void DrawArrow(Rectangle r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color fill = Mul(new Color(90, 220, 110, 255), tint);
        UiDraw.Triangle(new Vector2(c.X, c.Y - s * 0.45f), new Vector2(c.X - s * 0.4f, c.Y), new Vector2(c.X + s * 0.4f, c.Y), fill);
        // The shaft starts slightly above the base of the head, so no seam shows between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.02f, s * 0.32f, s * 0.45f), fill);
    }

    private static void DrawCheck(Rectangle r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color fill = Mul(new Color(80, 210, 90, 255), tint);
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.36f, c.Y), new Vector2(c.X - s * 0.08f, c.Y + s * 0.28f), s * 0.16f, fill);
        // The long stroke starts a little left of where the short one ends, which fills the elbow
        // between two square-cut line ends.
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.14f, c.Y + s * 0.28f), new Vector2(c.X + s * 0.38f, c.Y - s * 0.3f), s * 0.16f, fill);
    }

    private static void DrawCross(Rectangle r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color fill = Mul(new Color(230, 70, 60, 255), tint);
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.32f, c.Y - s * 0.32f), new Vector2(c.X + s * 0.32f, c.Y + s * 0.32f), s * 0.16f, fill);
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.32f, c.Y + s * 0.32f), new Vector2(c.X + s * 0.32f, c.Y - s * 0.32f), s * 0.16f, fill);
    }

    private static void DrawGem(Rectangle r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color top = Mul(new Color(120, 220, 255, 255), tint), bottom = Mul(new Color(40, 140, 230, 255), tint);
        var l = new Vector2(c.X - s * 0.42f, c.Y - s * 0.1f);
        var rr = new Vector2(c.X + s * 0.42f, c.Y - s * 0.1f);
        UiDraw.Triangle(l, rr, new Vector2(c.X, c.Y + s * 0.42f), bottom);
        // The upper part is a trapezoid cut into two triangles along the diagonal from its top
        // left corner to the right tip.
        UiDraw.Triangle(new Vector2(c.X - s * 0.24f, c.Y - s * 0.36f), l, rr, top);
        UiDraw.Triangle(new Vector2(c.X - s * 0.24f, c.Y - s * 0.36f), rr, new Vector2(c.X + s * 0.24f, c.Y - s * 0.36f), top);
    }
}
