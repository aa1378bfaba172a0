namespace Bowline.Engine.Debugging;

/// <summary>Keeps a public member of an options container off the panel (helpers such as a refresh).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugHiddenAttribute : Attribute
{
}
