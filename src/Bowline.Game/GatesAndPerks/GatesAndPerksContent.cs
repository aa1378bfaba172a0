using Bowline.Game.Levels;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// Hooks gates and perks into the game: the level kinds of gates and perk banners ("mathGate",
/// "perkItem") with their managers, each with its manager.
/// </summary>
public static class GatesAndPerksContent
{
    public static void Register(LevelObjectRegistry registry)
    {
        MathGateTemplates.Register(registry);
        PerkItemTemplates.Register(registry);
    }
}
