namespace Bowline.Game.Utilities;

/// <summary>The field is overridden remotely even when its owner's all-fields switch is off.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteConfigParameterAttribute : Attribute
{
}
