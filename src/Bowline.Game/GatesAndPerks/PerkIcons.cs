using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>The banner icons, drawn as short symbols in 3D text (the configuration names a sprite per perk).</summary>
public static class PerkIcons
{
    public static string Symbol(SpriteReference icon) => icon.Name switch
    {
        "perk_fire" => "^^",
        "perk_speed" => ">>",
        "perk_explosive" => "(*)",
        "perk_pierce" => "->|",
        "perk_triple_shot" => "\\|/",
        "perk_multi_shot" => "||",
        _ => "?",
    };
}
