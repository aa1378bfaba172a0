namespace Bowline.Desktop.Session;

/// <summary>Timing and memory figures of a run, as --stats reports them.</summary>
public sealed class FrameStatistics
{
    public double WallSeconds { get; set; }

    public double StartupMs { get; set; }

    public double UpdateMsP50 { get; set; }

    public double UpdateMsP99 { get; set; }

    /// <summary>The longest gameplay frame of the game step: the hitch a player would feel.</summary>
    public double UpdateMsMax { get; set; }

    public bool HasDraw { get; set; }

    public double DrawMsP50 { get; set; }

    public double DrawMsP99 { get; set; }

    /// <summary>The longest frame that swapped levels (unload, build, scenery), past the first build counted in start-up; NaN when none.</summary>
    public double LevelBuildMsMax { get; set; }

    public double AllocatedBytesPerFrame { get; set; }

    public int Gen0Collections { get; set; }

    /// <summary>The p-th percentile (0..100) of samples, by nearest rank; 0 when there are none.</summary>
    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0)
            return 0;
        samples.Sort();
        int rank = (int)Math.Ceiling(p / 100.0 * samples.Count);
        return samples[Math.Clamp(rank - 1, 0, samples.Count - 1)];
    }
}
