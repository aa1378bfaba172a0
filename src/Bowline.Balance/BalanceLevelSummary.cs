namespace Bowline.Balance;

/// <summary>One level of one skill over every seed.</summary>
public sealed class BalanceLevelSummary
{
    public BalanceLevelSummary(int levelId, int cheapestUpgradePrice, IReadOnlyDictionary<string, BalanceStat> metrics)
    {
        LevelId = levelId;
        CheapestUpgradePrice = cheapestUpgradePrice;
        Metrics = metrics;
    }

    public int LevelId { get; }

    /// <summary>The median over the seeds of the cheapest price on offer when the level started.</summary>
    public int CheapestUpgradePrice { get; }

    public IReadOnlyDictionary<string, BalanceStat> Metrics { get; }

    public BalanceStat this[string metric] => Metrics[metric];
}
