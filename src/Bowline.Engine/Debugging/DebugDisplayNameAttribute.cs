namespace Bowline.Engine.Debugging;

/// <summary>The label the panel shows instead of the member's name.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugDisplayNameAttribute : Attribute
{
    public DebugDisplayNameAttribute(string displayName)
    {
        DisplayName = displayName;
    }

    public string DisplayName { get; }
}
