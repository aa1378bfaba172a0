using System.Globalization;
using Bowline.Game.Combat;

namespace Bowline.Game.Presentation;

/// <summary>
/// How the bow's stats read on screen, in one place, so the corner strip and what floats up from
/// the bow at a gate always show the same figures: damage in tenths below 10 and whole above,
/// shots per second in tenths, range in whole metres.
/// </summary>
public static class BowStatText
{
    public const string Arrow = " \u2192 ";

    /// <summary>Added when a gate pushed a stat against its ceiling.</summary>
    public const string MaxMark = " max";

    /// <summary>Added when a gate pushed a stat against its floor.</summary>
    public const string MinMark = " min";

    /// <summary>The damage as shown, as a whole number key: tenths below 10, 1000 + whole numbers above.</summary>
    public static int DamageKey(float damage) => damage < 9.95f
        ? (int)MathF.Round(damage * 10f, MidpointRounding.AwayFromZero)
        : 1000 + (int)MathF.Round(damage, MidpointRounding.AwayFromZero);

    public static int RateKey(float shotsPerSecond) => (int)MathF.Round(shotsPerSecond * 10f, MidpointRounding.AwayFromZero);

    public static int RangeKey(float range) => (int)MathF.Round(range, MidpointRounding.AwayFromZero);

    public static string Damage(float damage)
    {
        int key = DamageKey(damage);
        return key >= 1000
            ? (key - 1000).ToString(CultureInfo.InvariantCulture)
            : (key / 10f).ToString("0.0", CultureInfo.InvariantCulture);
    }

    public static string Rate(float shotsPerSecond) =>
        (RateKey(shotsPerSecond) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "/s";

    public static string Range(float range) => RangeKey(range).ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>The shown figure of <paramref name="stat"/> for its shown value (shots per second for the rate).</summary>
    public static string Value(ProjectileThrowerStatType stat, float shown) => stat switch
    {
        ProjectileThrowerStatType.Power => Damage(shown),
        ProjectileThrowerStatType.Rate => Rate(shown),
        ProjectileThrowerStatType.Range => Range(shown),
        _ => string.Empty,
    };

    /// <summary>The shown value of a stat: the rate's interval is shown as shots per second.</summary>
    public static float Shown(ProjectileThrowerStatType stat, float value) =>
        stat == ProjectileThrowerStatType.Rate ? (value > 0f ? 1f / value : 0f) : value;

    /// <summary>
    /// What a gate did, as it floats up from the bow: "Damage 4.8 → 9.4", with "max" or "min" when
    /// the stat hit its ceiling or floor, and "Range stays 40 m max" when nothing moved.
    /// </summary>
    public static string GateChange(string title, ProjectileThrowerStatType stat, float shownBefore, float shownAfter, bool atMax, bool atMin)
    {
        string before = Value(stat, shownBefore), after = Value(stat, shownAfter);
        string mark = atMax ? MaxMark : atMin ? MinMark : string.Empty;
        if (before == after)
            return title + " stays " + after + mark;
        // The unit is said once, after the new figure.
        string unitless = stat switch
        {
            ProjectileThrowerStatType.Rate => before[..^2],
            ProjectileThrowerStatType.Range => before[..^2],
            _ => before,
        };
        return title + " " + unitless + Arrow + after + mark;
    }
}
