namespace Bowline.Engine.Debugging;

/// <summary>How much one press of the panel's - / + buttons changes a number option.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DebugIncrementAttribute : Attribute
{
    public DebugIncrementAttribute(double increment)
    {
        Increment = increment;
    }

    public double Increment { get; }
}
