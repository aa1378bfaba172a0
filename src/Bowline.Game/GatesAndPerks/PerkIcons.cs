using System.Globalization;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The banner icons: the painted perk icons of the game's icon set, drawn in 3D text through
/// sprite tags (the configuration names a sprite per perk).
/// </summary>
public static class PerkIcons
{
    public static readonly string StarFull = Tag(UiIcons.Star);
    public static readonly string StarEmpty = Tag(UiIcons.StarEmpty);

    private static readonly string Fire = Tag(UiIcons.PerkFire);
    private static readonly string Speed = Tag(UiIcons.PerkSpeed);
    private static readonly string Explosive = Tag(UiIcons.PerkExplosive);
    private static readonly string Pierce = Tag(UiIcons.PerkPierce);
    private static readonly string TripleShot = Tag(UiIcons.PerkTripleShot);
    private static readonly string MultiShot = Tag(UiIcons.PerkMultiShot);

    /// <summary>The icon's sprite tag, or a "?" for a sprite the game does not paint.</summary>
    public static string Symbol(SpriteReference icon) => icon.Name switch
    {
        "perk_fire" => Fire,
        "perk_speed" => Speed,
        "perk_explosive" => Explosive,
        "perk_pierce" => Pierce,
        "perk_triple_shot" => TripleShot,
        "perk_multi_shot" => MultiShot,
        _ => "?",
    };

    private static string Tag(int id) => "<sprite=" + id.ToString(CultureInfo.InvariantCulture) + ">";
}
