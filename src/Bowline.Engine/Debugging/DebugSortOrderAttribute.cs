namespace Bowline.Engine.Debugging;

/// <summary>Lower comes first inside its category; options without one keep their declaration order at 0.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugSortOrderAttribute : Attribute
{
    public DebugSortOrderAttribute(int priority)
    {
        Priority = priority;
    }

    public int Priority { get; }
}
