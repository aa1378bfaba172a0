/*
 * Extends the run report with rounded timing and memory figures. From fills only these, and
 * RunReport.Create adds the game's own fields afterwards through a with expression. Figures that
 * were not measured become null, and the serialiser settings still write them, so the set of keys
 * stays the same.
 */
using System.Text.Json.Serialization;
using Bowline.Game.Composition;

namespace Bowline.Desktop.Session;

/// <summary>The run's summary with the --stats figures after the game's; a figure the run never reached is null.</summary>
public sealed record RunReportWithStats : RunReport
{
    /// <summary>
    /// Inherited properties have the default order 0, so numbering from 1 puts these after them. A
    /// new figure needs the next number to come last.
    /// </summary>
    [JsonPropertyOrder(1)]
    public double WallSeconds { get; init; }

    [JsonPropertyOrder(2)]
    public double? StartupMs { get; init; }

    [JsonPropertyOrder(3)]
    public double UpdateMsP50 { get; init; }

    [JsonPropertyOrder(4)]
    public double UpdateMsP99 { get; init; }

    [JsonPropertyOrder(5)]
    public double UpdateMsMax { get; init; }

    /// <summary>Null without a window.</summary>
    [JsonPropertyOrder(6)]
    public double? DrawMsP50 { get; init; }

    [JsonPropertyOrder(7)]
    public double? DrawMsP99 { get; init; }

    /// <summary>
    /// Null when the source figure is NaN, which means no level was swapped after the first build.
    /// </summary>
    [JsonPropertyOrder(8)]
    public double? LevelBuildMsMax { get; init; }

    [JsonPropertyOrder(9)]
    public double AllocatedBytesPerFrame { get; init; }

    [JsonPropertyOrder(10)]
    public int Gen0Collections { get; init; }

    /// <summary>
    /// HasDraw decides the draw figures because an unmeasured percentile is 0, not NaN, and would
    /// read as an instant draw. Update times keep four decimals: 16.66667 becomes 16.6667.
    /// </summary>
    public static RunReportWithStats From(FrameStatistics stats) => new()
    {
        WallSeconds = Math.Round(stats.WallSeconds, 3),
        StartupMs = RoundOrNull(stats.StartupMs, 1),
        UpdateMsP50 = Math.Round(stats.UpdateMsP50, 4),
        UpdateMsP99 = Math.Round(stats.UpdateMsP99, 4),
        UpdateMsMax = Math.Round(stats.UpdateMsMax, 4),
        DrawMsP50 = stats.HasDraw ? Math.Round(stats.DrawMsP50, 4) : null,
        DrawMsP99 = stats.HasDraw ? Math.Round(stats.DrawMsP99, 4) : null,
        LevelBuildMsMax = RoundOrNull(stats.LevelBuildMsMax, 3),
        AllocatedBytesPerFrame = Math.Round(stats.AllocatedBytesPerFrame, 1),
        Gen0Collections = stats.Gen0Collections,
    };

    // JSON has no NaN.
    private static double? RoundOrNull(double value, int digits) => double.IsNaN(value) ? null : Math.Round(value, digits);
}
