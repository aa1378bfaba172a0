using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Player;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// Hooks gates and perks into the game: the level kinds of gates and perk banners ("mathGate",
/// "perkItem") with their managers, and the run's perks controller the player creates.
/// </summary>
public static class GatesAndPerksContent
{
    public static void Register(LevelObjectRegistry registry)
    {
        MathGateTemplates.Register(registry);
        PerkItemTemplates.Register(registry);
    }

    public static void AttachToWorld(World world) => PlayerHooks.Of(world).CreatePerksController = CreatePerksController;

    private static IPerksController CreatePerksController(Combat.ProjectileThrower thrower) => new PerksController(thrower);
}
