namespace Bowline.Engine.Debugging;

/// <summary>The inclusive range the panel clamps a number option to.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DebugNumberRangeAttribute : Attribute
{
    public DebugNumberRangeAttribute(double min, double max)
    {
        Min = Math.Min(min, max);
        Max = Math.Max(min, max);
    }

    public double Min { get; }

    public double Max { get; }
}
