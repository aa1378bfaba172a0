namespace Bowline.Engine.Debugging;

/// <summary>The heading an option is listed under in the debug options panel.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugCategoryAttribute : Attribute
{
    public DebugCategoryAttribute(string category)
    {
        Category = category;
    }

    public string Category { get; }
}
