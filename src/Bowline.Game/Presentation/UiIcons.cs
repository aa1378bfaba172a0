/*
 * Paints the game's icon sprites in code and keeps one set per world. Of looks for the set among
 * the world's services and, on a miss, has Create paint it, then registers it and makes its asset
 * the world's default. In Create, a painting method returns an IconPainter that Make finishes into
 * a named Sprite. Sprites passed through Add also get a numbered slot in the asset; the others are
 * reached through properties. Shapes are placed in fractions of the icon's size, and later shapes
 * cover earlier ones, so the order of painter calls is part of each drawing.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// The game's icons, painted in code at start-up and kept as the world's sprite asset, so texts
/// can show them with &lt;sprite=N&gt; (the coin is sprite 0) and images can use them directly.
/// </summary>
public sealed class UiIcons
{
    /// <summary>
    /// Each constant is both a slot in the asset and the N of a text's sprite tag, so renumbering
    /// one also changes which picture a tag with a literal number shows.
    /// </summary>
    public const int Coin = 0;
    public const int Star = 1;
    public const int Attack = 2;
    public const int FireRate = 3;
    public const int Range = 4;
    public const int Income = 5;
    public const int Evolve = 6;
    public const int Gear = 7;
    public const int Sound = 8;
    public const int Vibration = 9;
    public const int Privacy = 10;
    public const int PerkTripleShot = 11;
    public const int PerkMultiShot = 12;
    public const int PerkPierce = 13;
    public const int PerkFire = 14;
    public const int PerkExplosive = 15;
    public const int PerkSpeed = 16;
    /// <summary>
    /// Numbered after the perks although Create adds it right after Star: the index given to Add
    /// decides the slot, not the order of the calls.
    /// </summary>
    public const int StarEmpty = 17;

    /// <summary>
    /// Centre of the 0 to 1 square the shapes are laid out in; an offset such as V(0f, 0.02f) moves
    /// a shape by 2% of the icon's size.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// Private, so instances come from Create, whose object initializer replaces the null! values
    /// of the sprite properties before a caller sees the object.
    /// </summary>
    private UiIcons(SpriteAsset asset)
    {
        Asset = asset;
    }

    public SpriteAsset Asset { get; }

    /// <summary>
    /// The sprites from here to Logo have no slot in Asset and keep IconId -1, so no index leads to
    /// them.
    /// </summary>
    public Sprite SoundOff { get; private init; } = null!;
    public Sprite VibrationOff { get; private init; } = null!;
    public Sprite Close { get; private init; } = null!;
    public Sprite Pause { get; private init; } = null!;
    public Sprite Play { get; private init; } = null!;
    public Sprite Quit { get; private init; } = null!;
    public Sprite Retry { get; private init; } = null!;
    public Sprite Sunburst { get; private init; } = null!;
    public Sprite HandOpen { get; private init; } = null!;
    public Sprite HandClosed { get; private init; } = null!;
    public Sprite ClickRing { get; private init; } = null!;
    public Sprite Logo { get; private init; } = null!;

    /// <summary>
    /// Forgiving lookup: an index without a sprite shows the coin. It throws only if the coin
    /// itself is absent, because the fallback goes through Get.
    /// </summary>
    public Sprite this[int index] => Asset.TryGetSprite(index, out Sprite s) ? s : Get(Coin);

    /// <summary>
    /// Strict lookup: an index without a sprite throws, where the indexer would show the coin
    /// instead.
    /// </summary>
    public Sprite Get(int index) => Asset.TryGetSprite(index, out Sprite s) ? s : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The world's icons: made once and registered as the default sprite asset.</summary>
    public static UiIcons Of(World world)
    {
        // The registered service acts as the cache: a second call for the same world returns the
        // same instance and paints nothing.
        UiIcons? icons = world.GetService<UiIcons>();
        if (icons != null)
            return icons;
        icons = Create();
        world.SetService(icons);
        SpriteAsset.SetDefault(world, icons.Asset);
        return icons;
    }

    /// <summary>
    /// Paints a new set on every call and registers it nowhere; Of is the way to share one set
    /// within a world.
    /// </summary>
    public static UiIcons Create()
    {
        var asset = new SpriteAsset("UiIcons");
        Add(asset, Coin, "coin", CoinIcon());
        Add(asset, Star, "star", StarIcon(GameColors.Star));
        Add(asset, StarEmpty, "star_empty", StarIcon(GameColors.StarEmpty));
        Add(asset, Attack, "attack", AttackIcon());
        Add(asset, FireRate, "fire_rate", FireRateIcon());
        Add(asset, Range, "range", RangeIcon());
        Add(asset, Income, "income", IncomeIcon());
        Add(asset, Evolve, "evolve", EvolveIcon());
        Add(asset, Gear, "gear", GearIcon());
        Add(asset, Sound, "sound", SoundIcon(false));
        Add(asset, Vibration, "vibration", VibrationIcon(false));
        Add(asset, Privacy, "privacy", PrivacyIcon());
        Add(asset, PerkTripleShot, "perk_triple", ArrowsIcon(3, false));
        Add(asset, PerkMultiShot, "perk_multi", ArrowsIcon(5, true));
        Add(asset, PerkPierce, "perk_pierce", PierceIcon());
        Add(asset, PerkFire, "perk_fire", FireIcon());
        Add(asset, PerkExplosive, "perk_explosive", ExplosiveIcon());
        Add(asset, PerkSpeed, "perk_speed", SpeedIcon());
        return new UiIcons(asset)
        {
            SoundOff = Make("sound_off", SoundIcon(true)),
            VibrationOff = Make("vibration_off", VibrationIcon(true)),
            Close = Make("close", CloseIcon()),
            Pause = Make("pause", PauseIcon()),
            Play = Make("play", PlayIcon()),
            Quit = Make("quit", QuitIcon()),
            Retry = Make("retry", RetryIcon()),
            Sunburst = Make("sunburst", SunburstIcon()),
            HandOpen = Make("hand_open", HandIcon(false)),
            HandClosed = Make("hand_closed", HandIcon(true)),
            ClickRing = Make("click_ring", RingIcon()),
            Logo = Make("logo", LogoIcon()),
        };
    }

    /// <summary>
    /// Uses index twice, as the slot in the asset and as the sprite's IconId, so that the two
    /// agree.
    /// </summary>
    private static void Add(SpriteAsset asset, int index, string name, IconPainter p) => asset.Add(index, Make(name, p, index));

    /// <summary>
    /// The sprite takes its name from the argument, not from the painter: both stars use a painter
    /// named "star", yet one sprite is "star_empty". Without an index, IconId is -1.
    /// </summary>
    private static Sprite Make(string name, IconPainter p, int index = -1) => new(name, p.Finish()) { IconId = index };

    private static Vector2 V(float x, float y) => new(x, y);

    private static IconPainter CoinIcon()
    {
        var p = new IconPainter("coin");
        p.Circle(C, 0.46f, GameColors.MoneyDark);
        // Smaller than the dark disc and shifted by 0.02, so the rim is uneven: 0.04 to 0.10 shows
        // dark at the low-y edge (0.06 thick), but only 0.94 to 0.96 at the high-y edge.
        p.Circle(C + V(0f, 0.02f), 0.42f, GameColors.Money);
        p.Ring(C + V(0f, 0.02f), 0.32f, 0.04f, GameColors.MoneyDark);
        p.Box(C + V(0f, 0.02f), V(0.05f, 0.17f), 0.03f, GameColors.MoneyDark);
        p.Circle(C + V(-0.18f, 0.2f), 0.06f, Color.White.WithAlpha(0.6f));
        return p;
    }

    private static IconPainter StarIcon(Color color)
    {
        var p = new IconPainter("star");
        // The larger, shifted star goes first; what the second star leaves uncovered becomes its
        // outline.
        p.Star(C + V(0f, -0.02f), 0.48f, 0.22f, GameColors.MoneyDark);
        p.Star(C, 0.44f, 0.19f, color);
        return p;
    }

    private static IconPainter AttackIcon()
    {
        var p = new IconPainter("attack");
        p.Line(V(0.2f, 0.2f), V(0.78f, 0.78f), 0.1f, GameColors.ArrowShaft);
        // The base of the head has its middle at (0.71, 0.71), and the shaft runs on to (0.78,
        // 0.78), so the head overlaps it and no gap shows.
        p.Polygon(new[] { V(0.86f, 0.86f), V(0.62f, 0.8f), V(0.8f, 0.62f) }, GameColors.ArrowHead);
        p.Polygon(new[] { V(0.14f, 0.14f), V(0.32f, 0.18f), V(0.24f, 0.26f), V(0.18f, 0.32f) }, GameColors.ArrowFletching);
        return p;
    }

    private static IconPainter FireRateIcon()
    {
        var p = new IconPainter("fire_rate");
        p.Circle(C, 0.42f, GameColors.UiTextDark);
        p.Circle(C, 0.36f, Color.White);
        p.Line(C, C + V(0f, 0.26f), 0.07f, GameColors.UiTextDark);
        // WithAlpha(1f) makes the hand opaque whatever alpha the gate colour carries.
        p.Line(C, C + V(0.18f, -0.08f), 0.07f, GameColors.GateNegative.WithAlpha(1f));
        p.Circle(C, 0.05f, GameColors.UiTextDark);
        return p;
    }

    private static IconPainter RangeIcon()
    {
        var p = new IconPainter("range");
        p.Ring(C, 0.4f, 0.07f, GameColors.GateNegative.WithAlpha(1f));
        p.Ring(C, 0.25f, 0.07f, Color.White);
        p.Circle(C, 0.11f, GameColors.GateNegative.WithAlpha(1f));
        return p;
    }

    private static IconPainter IncomeIcon()
    {
        var p = new IconPainter("income");
        p.Circle(V(0.38f, 0.38f), 0.28f, GameColors.MoneyDark);
        p.Circle(V(0.38f, 0.4f), 0.25f, GameColors.Money);
        p.Line(V(0.68f, 0.5f), V(0.68f, 0.9f), 0.09f, GameColors.UiAccent);
        p.Polygon(new[] { V(0.68f, 0.98f), V(0.53f, 0.78f), V(0.83f, 0.78f) }, GameColors.UiAccent);
        return p;
    }

    private static IconPainter EvolveIcon()
    {
        var p = new IconPainter("evolve");
        // The corners follow the outline in order, from the tip down one side and up the other,
        // mirrored about x = 0.5 (0.33 pairs with 0.67). Reordering them would make the edges
        // cross.
        p.Polygon(new[] { V(0.5f, 0.95f), V(0.12f, 0.55f), V(0.33f, 0.55f), V(0.33f, 0.1f), V(0.67f, 0.1f), V(0.67f, 0.55f), V(0.88f, 0.55f) }, GameColors.UiAccent);
        p.Star(V(0.5f, 0.38f), 0.16f, 0.07f, Color.White);
        return p;
    }

    private static IconPainter GearIcon()
    {
        var p = new IconPainter("gear");
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart: i = 1 points to about (0.71, 0.71). Each runs from
            // 0.2 to 0.42 from the centre, and the disc of radius 0.32 painted next hides the
            // inner part.
            float a = i * MathF.PI / 4f;
            Vector2 d = V(MathF.Cos(a), MathF.Sin(a));
            p.Line(C + d * 0.2f, C + d * 0.42f, 0.14f, Color.White);
        }

        p.Circle(C, 0.32f, Color.White);
        // A colour with alpha 0 erases, which punches the hole in the hub. It has to follow the
        // white disc, and the ring then edges the hole.
        p.Circle(C, 0.13f, GameColors.UiTextDark.WithAlpha(0f));
        p.Ring(C, 0.13f, 0.02f, GameColors.UiButton);
        return p;
    }

    private static IconPainter SoundIcon(bool off)
    {
        var p = new IconPainter(off ? "sound_off" : "sound");
        if (off)
        {
            // The cross takes the place of the sound waves, between x 0.62 and 0.88, clear of the
            // speaker, which ends at 0.52; nothing has to be cut in this case.
            p.Line(V(0.62f, 0.36f), V(0.88f, 0.64f), 0.08f, GameColors.GateNegative.WithAlpha(1f));
            p.Line(V(0.62f, 0.64f), V(0.88f, 0.36f), 0.08f, GameColors.GateNegative.WithAlpha(1f));
        }
        else
        {
            // The waves are whole rings cut to their right halves; the speaker is painted after
            // the cut, so the cut never reaches it.
            p.Ring(V(0.5f, 0.5f), 0.2f, 0.06f, Color.White);
            p.Ring(V(0.5f, 0.5f), 0.34f, 0.06f, Color.White);
            // Centre 0.29 with half-width 0.29 clears x from 0 to 0.58 over the full height,
            // leaving only the arcs to the right of that.
            p.Box(V(0.29f, 0.5f), V(0.29f, 0.5f), 0f, Color.Clear);
        }

        p.Box(V(0.24f, 0.5f), V(0.1f, 0.12f), 0.02f, Color.White);
        p.Polygon(new[] { V(0.2f, 0.5f), V(0.52f, 0.84f), V(0.52f, 0.16f) }, Color.White);
        return p;
    }

    private static IconPainter VibrationIcon(bool off)
    {
        var p = new IconPainter(off ? "vibration_off" : "vibration");
        p.Box(C, V(0.16f, 0.3f), 0.06f, Color.White);
        p.Box(C + V(0f, 0.02f), V(0.11f, 0.22f), 0.02f, GameColors.UiButton);
        // The shake marks are mirrored pairs about x = 0.5: 0.18 with 0.82, and 0.08 with 0.92.
        // The outer pair is shorter, 0.14 against 0.24.
        p.Line(V(0.18f, 0.38f), V(0.18f, 0.62f), 0.05f, Color.White);
        p.Line(V(0.82f, 0.38f), V(0.82f, 0.62f), 0.05f, Color.White);
        p.Line(V(0.08f, 0.43f), V(0.08f, 0.57f), 0.05f, Color.White);
        p.Line(V(0.92f, 0.43f), V(0.92f, 0.57f), 0.05f, Color.White);
        // Painted last so that the stroke lies over the phone and its marks.
        if (off)
            p.Line(V(0.15f, 0.15f), V(0.85f, 0.85f), 0.09f, GameColors.GateNegative.WithAlpha(1f));
        return p;
    }

    private static IconPainter PrivacyIcon()
    {
        var p = new IconPainter("privacy");
        p.Polygon(new[] { V(0.5f, 0.92f), V(0.86f, 0.78f), V(0.8f, 0.38f), V(0.5f, 0.08f), V(0.2f, 0.38f), V(0.14f, 0.78f) }, Color.White);
        p.Line(V(0.34f, 0.5f), V(0.46f, 0.38f), 0.08f, GameColors.UiAccent);
        // Starts at the point where the previous stroke ends, (0.46, 0.38), so the two join into
        // one tick.
        p.Line(V(0.46f, 0.38f), V(0.68f, 0.64f), 0.08f, GameColors.UiAccent);
        return p;
    }

    private static IconPainter ArrowsIcon(int count, bool spread)
    {
        var p = new IconPainter("arrows");
        for (int i = 0; i < count; i++)
        {
            // Spreads t evenly from -0.5 to 0.5: three arrows get -0.5, 0 and 0.5. A single arrow
            // gets 0, since the division would be 0 / 0.
            float t = count == 1 ? 0f : i / (float)(count - 1) - 0.5f;
            // With spread, the arrows share one start and fan out; otherwise start and end have
            // the same x and they run parallel, at x 0.225, 0.5 and 0.775 for three.
            Vector2 start = spread ? V(0.5f, 0.12f) : V(0.5f + t * 0.55f, 0.12f);
            Vector2 end = spread ? V(0.5f + t * 0.75f, 0.82f) : V(0.5f + t * 0.55f, 0.82f);
            Vector2 dir = Vector2.Normalize(end - start);
            Vector2 side = V(-dir.Y, dir.X);
            p.Line(start, end, 0.05f, Color.White);
            // The tip lies 0.12 beyond the end of the shaft along dir, and side, which is dir
            // turned by 90 degrees, gives a base 0.14 wide. The head thus follows the slant of its
            // arrow.
            p.Polygon(new[] { end + dir * 0.12f, end + side * 0.07f, end - side * 0.07f }, Color.White);
        }

        return p;
    }

    private static IconPainter PierceIcon()
    {
        var p = new IconPainter("pierce");
        p.Box(V(0.5f, 0.5f), V(0.06f, 0.32f), 0.02f, GameColors.Rock);
        // Painted after the rock so that the shaft passes visibly across it.
        p.Line(V(0.08f, 0.5f), V(0.8f, 0.5f), 0.07f, Color.White);
        p.Polygon(new[] { V(0.95f, 0.5f), V(0.76f, 0.62f), V(0.76f, 0.38f) }, Color.White);
        return p;
    }

    private static IconPainter FireIcon()
    {
        var p = new IconPainter("fire");
        p.Polygon(new[] { V(0.5f, 0.95f), V(0.78f, 0.55f), V(0.74f, 0.22f), V(0.5f, 0.06f), V(0.26f, 0.22f), V(0.22f, 0.55f), V(0.38f, 0.7f) }, GameColors.Obstacle);
        p.Polygon(new[] { V(0.52f, 0.66f), V(0.64f, 0.36f), V(0.5f, 0.16f), V(0.36f, 0.36f) }, GameColors.Money);
        return p;
    }

    private static IconPainter ExplosiveIcon()
    {
        var p = new IconPainter("explosive");
        p.Star(C, 0.47f, 0.28f, GameColors.Obstacle, 9, 0f);
        p.Star(C, 0.3f, 0.16f, GameColors.Money, 7, 10f);
        return p;
    }

    private static IconPainter SpeedIcon()
    {
        var p = new IconPainter("speed");
        p.Polygon(new[] { V(0.62f, 0.95f), V(0.22f, 0.45f), V(0.48f, 0.45f), V(0.36f, 0.05f), V(0.8f, 0.58f), V(0.54f, 0.58f) }, GameColors.Money);
        return p;
    }

    private static IconPainter CloseIcon()
    {
        var p = new IconPainter("close");
        p.Line(V(0.25f, 0.25f), V(0.75f, 0.75f), 0.13f, Color.White);
        p.Line(V(0.25f, 0.75f), V(0.75f, 0.25f), 0.13f, Color.White);
        return p;
    }

    private static IconPainter PauseIcon()
    {
        var p = new IconPainter("pause");
        // The bars cover x 0.25 to 0.43 and 0.57 to 0.75, which leaves a centred gap of 0.14.
        p.Box(V(0.34f, 0.5f), V(0.09f, 0.3f), 0.04f, Color.White);
        p.Box(V(0.66f, 0.5f), V(0.09f, 0.3f), 0.04f, Color.White);
        return p;
    }

    private static IconPainter PlayIcon()
    {
        var p = new IconPainter("play");
        p.Polygon(new[] { V(0.3f, 0.18f), V(0.3f, 0.82f), V(0.82f, 0.5f) }, Color.White);
        return p;
    }

    private static IconPainter QuitIcon()
    {
        var p = new IconPainter("quit");
        p.Ring(C, 0.32f, 0.1f, Color.White);
        // Erases x 0.37 to 0.63 and y 0.55 to 0.95, opening the ring at one side. The stroke must
        // come afterwards, as it stands in that opening.
        p.Box(V(0.5f, 0.75f), V(0.13f, 0.2f), 0f, Color.Clear);
        p.Line(V(0.5f, 0.5f), V(0.5f, 0.9f), 0.1f, Color.White);
        return p;
    }

    private static IconPainter RetryIcon()
    {
        var p = new IconPainter("retry");
        p.Ring(C, 0.3f, 0.1f, Color.White);
        // Erases the wedge between 0 and 45 degrees from the centre, leaving seven eighths of the
        // ring. The arrowhead is painted afterwards because it reaches into the wedge.
        p.Polygon(new[] { V(0.5f, 0.5f), V(0.95f, 0.95f), V(0.95f, 0.5f) }, Color.Clear);
        p.Polygon(new[] { V(0.66f, 0.96f), V(0.66f, 0.62f), V(0.94f, 0.78f) }, Color.White);
        return p;
    }

    private static IconPainter SunburstIcon()
    {
        var p = new IconPainter("sunburst", 256);
        p.Sunburst(C, 24, GameColors.EndingGlow.WithAlpha(0.9f), GameColors.Money.WithAlpha(0.35f));
        return p;
    }

    private static IconPainter HandIcon(bool closed)
    {
        var p = new IconPainter(closed ? "hand_closed" : "hand_open");
        Color outline = GameColors.UiTextDark;
        Color skin = GameColors.Skin;
        p.Box(V(0.5f, 0.32f), V(0.24f, 0.2f), 0.1f, outline);
        p.Box(V(0.5f, 0.32f), V(0.21f, 0.17f), 0.08f, skin);
        float fingerTop = closed ? 0.5f : 0.82f;
        // Only the finger's top depends on closed. The outline spans y 0.38 to 0.92 when open and
        // 0.38 to 0.60 when closed, so its base stays inside the palm. The skin box has half-sizes
        // 0.025 smaller, which leaves an even border.
        p.Box(V(0.42f, (0.4f + fingerTop) * 0.5f + 0.04f), V(0.07f, (fingerTop - 0.4f) * 0.5f + 0.06f), 0.06f, outline);
        p.Box(V(0.42f, (0.4f + fingerTop) * 0.5f + 0.04f), V(0.045f, (fingerTop - 0.4f) * 0.5f + 0.035f), 0.04f, skin);
        return p;
    }

    private static IconPainter RingIcon()
    {
        var p = new IconPainter("click_ring");
        p.Ring(C, 0.38f, 0.07f, Color.White);
        return p;
    }

    private static IconPainter LogoIcon()
    {
        var p = new IconPainter("logo", 256);
        p.Ring(V(0.42f, 0.5f), 0.36f, 0.07f, GameColors.BowWood);
        // Erases everything from x 0.46 rightwards, so the ring becomes a bow. The arrow crosses
        // that area and must be painted later.
        p.Box(V(0.74f, 0.5f), V(0.28f, 0.5f), 0f, Color.Clear);
        // Runs 0.36 to either side of y 0.5, the ring's radius, so the string ends on the bow.
        p.Line(V(0.42f, 0.14f), V(0.42f, 0.86f), 0.02f, GameColors.BowString);
        p.Line(V(0.2f, 0.5f), V(0.9f, 0.5f), 0.04f, GameColors.ArrowShaft);
        p.Polygon(new[] { V(0.98f, 0.5f), V(0.86f, 0.57f), V(0.86f, 0.43f) }, GameColors.ArrowHead);
        p.Polygon(new[] { V(0.2f, 0.5f), V(0.12f, 0.58f), V(0.16f, 0.5f), V(0.12f, 0.42f) }, GameColors.ArrowFletching);
        return p;
    }
}
