namespace Bowline.Game.Utilities;

/// <summary>The field is never overridden by remote configuration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DiscardRemoteConfigAttribute : Attribute
{
}
