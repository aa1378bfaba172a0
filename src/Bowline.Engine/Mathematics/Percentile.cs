namespace Bowline.Engine.Mathematics;

/// <summary>Percentiles of measured samples (frame times, balance figures).</summary>
public static class Percentile
{
    /// <summary>The p-th percentile (0..100) by nearest rank; sorts <paramref name="samples"/> in place; 0 when there are none.</summary>
    public static double NearestRank(List<double> samples, double p)
    {
        if (samples.Count == 0)
            return 0;
        samples.Sort();
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * samples.Count);
        return samples[Math.Clamp(rank - 1, 0, samples.Count - 1)];
    }
}
