using Bowline.Engine;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;

namespace Bowline.Game.MiniGames;

/// <summary>Where the mini-games read the evolve upgrade's effect (the starting level of the bows they make).</summary>
public static class MiniGameUpgrades
{
    /// <summary>The evolve effect as an integer; 0 while the world has no upgrades controller.</summary>
    public static int EvolveEffectAsInt(World world)
    {
        IGameplayUpgrades? upgrades = world.GetService<IGameplayUpgrades>();
        if (upgrades is UpgradesController controller)
            return controller.GetUpgradeItem<EvolveUpgradeItem>()?.EffectAsInt ?? 0;
        return world.GetService<IEvolveUpgradeItem>()?.EffectAsInt ?? 0;
    }
}
