using Bowline.Engine.Mathematics;

namespace Bowline.Balance;

/// <summary>A figure over the seeds: the median (nearest rank, as every percentile here) and the extremes.</summary>
public readonly record struct BalanceStat(double Median, double Min, double Max)
{
    public static BalanceStat Of(List<double> values)
    {
        if (values.Count == 0)
            return new BalanceStat(0, 0, 0);
        double median = Percentile.NearestRank(values, 50);
        return new BalanceStat(median, values[0], values[^1]);
    }
}
