namespace Bowline.Game.Composition;

/// <summary>Timing and memory figures of a run, as --stats reports them.</summary>
public sealed class FrameStatistics
{
    public double WallSeconds { get; init; }

    /// <summary>Process start to ready-to-play; NaN when the run never got there.</summary>
    public double StartupMs { get; init; }

    public double UpdateMsP50 { get; init; }

    public double UpdateMsP99 { get; init; }

    /// <summary>The longest gameplay frame of the game step: the hitch a player would feel.</summary>
    public double UpdateMsMax { get; init; }

    /// <summary>False when nothing was drawn (no window): the draw figures are then unknown.</summary>
    public bool HasDraw { get; init; }

    public double DrawMsP50 { get; init; }

    public double DrawMsP99 { get; init; }

    /// <summary>The longest frame that swapped levels (unload, build, scenery), past the first build counted in start-up; NaN when none.</summary>
    public double LevelBuildMsMax { get; init; }

    public double AllocatedBytesPerFrame { get; init; }

    public int Gen0Collections { get; init; }
}
