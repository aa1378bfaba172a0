using Bowline.Game.Content;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Registers the level kinds of gates and perk banners ("mathGate", "perkItem") with their managers.</summary>
public static class GatesAndPerksContent
{
    public static void Register(LevelObjectRegistry registry)
    {
        MathGateTemplates.Register(registry);
        PerkItemTemplates.Register(registry);
    }
}
