/*
 * Checks that a percentile is picked from the samples by rank, not interpolated, that unsorted
 * input is accepted, and that an empty list gives 0.
 */
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tests.Mathematics;

public sealed class PercentileTests
{
    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 50, 3)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 99, 5)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0, 1)]
    [InlineData(new double[] { 7 }, 99, 7)]
    [InlineData(new double[0], 99, 0)]
    public void PercentileIsTheNearestRank(double[] samples, double p, double expected)
    {
        Assert.Equal(expected, Percentile.NearestRank(new List<double>(samples), p));
    }
}
