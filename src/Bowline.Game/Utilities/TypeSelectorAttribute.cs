namespace Bowline.Game.Utilities;

/// <summary>Marks a field that holds the name of a subclass of <see cref="BaseType"/> (content names it; the level object registry makes it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeSelectorAttribute : Attribute
{
    public TypeSelectorAttribute(Type baseType)
    {
        BaseType = baseType;
    }

    public Type BaseType { get; }
}
