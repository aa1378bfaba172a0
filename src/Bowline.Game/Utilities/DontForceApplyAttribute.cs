namespace Bowline.Game.Utilities;

/// <summary>Keeps a property out of the debug options' force-apply pass.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DontForceApplyAttribute : Attribute
{
}
