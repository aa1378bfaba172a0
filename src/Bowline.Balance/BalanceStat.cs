using Bowline.Engine.Mathematics;

namespace Bowline.Balance;

/// <summary>A figure over the seeds: the median, the 10th and 90th percentiles (nearest rank, as every percentile here) and the extremes.</summary>
public readonly record struct BalanceStat(double Median, double Min, double Max, double P10, double P90)
{
    public BalanceStat(double median, double min, double max)
        : this(median, min, max, min, max)
    {
    }

    public static BalanceStat Of(List<double> values)
    {
        if (values.Count == 0)
            return new BalanceStat(0, 0, 0);
        values.Sort();
        return new BalanceStat(Percentile.NearestRank(values, 50), values[0], values[^1], Percentile.NearestRank(values, 10), Percentile.NearestRank(values, 90));
    }
}
