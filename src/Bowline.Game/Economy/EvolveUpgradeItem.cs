using Bowline.Game.GameFlow;

namespace Bowline.Game.Economy;

/// <summary>The bow's level and the starting level of bows made in mini-games; capped at the bow's top level.</summary>
public sealed class EvolveUpgradeItem : UpgradeItemBase, IEvolveUpgradeItem
{
    public override string Description => "Better bows";

    public const int DefaultBowMaxLevel = 9;

    public override int MaxLevel => World is { } world ? GameConfigs.Of(world).BowMaxLevel : DefaultBowMaxLevel;
}
