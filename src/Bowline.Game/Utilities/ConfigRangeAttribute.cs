using System.Globalization;

namespace Bowline.Game.Utilities;

/// <summary>
/// The sane range of a configuration field, written next to it. A number must lie from
/// <see cref="Min"/> to <see cref="Max"/>; a table's every entry must, and the table needs
/// <see cref="MinLength"/> to <see cref="MaxLength"/> entries (and with <see cref="NotFalling"/>
/// no entry below the one before); a text's length must lie from MinLength to MaxLength.
/// Shipped files are checked against it, and a remote value that breaks it is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ConfigRangeAttribute : Attribute
{
    public ConfigRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Tables and texts: the fewest entries or characters (tables are never empty).</summary>
    public int MinLength { get; set; } = 1;

    public int MaxLength { get; set; } = 256;

    /// <summary>Tables: each entry at least the one before (prices continue their last step past the table).</summary>
    public bool NotFalling { get; set; }

    public string Describe(bool isTable, bool isText)
    {
        if (isText)
            return $"a text of {MinLength} to {MaxLength} characters";
        string range = $"from {Number(Min)} to {Number(Max)}";
        if (!isTable)
            return "a number " + range;
        return $"{MinLength} to {MaxLength} entries, each {range}" + (NotFalling ? ", none below the one before" : "");
    }

    private static string Number(double value) => value.ToString("G", CultureInfo.InvariantCulture);
}
