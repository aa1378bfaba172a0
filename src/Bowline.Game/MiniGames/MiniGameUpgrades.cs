using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.MiniGames;

/// <summary>Where the mini-games read the evolve upgrade's effect (the starting level of the bows they make).</summary>
public static class MiniGameUpgrades
{
    /// <summary>The evolve effect as an integer; 0 while no evolve upgrade is published in the world.</summary>
    public static int EvolveEffectAsInt(World world) => world.GetService<IEvolveUpgradeItem>()?.EffectAsInt ?? 0;
}
