namespace Bowline.Game.Utilities;

/// <summary>Marks a field that holds a type name; authoring tools offer the subclasses of <see cref="BaseType"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeSelectorAttribute : Attribute
{
    public TypeSelectorAttribute(Type baseType)
    {
        BaseType = baseType;
    }

    public Type BaseType { get; }
}
