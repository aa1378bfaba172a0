namespace Bowline.Game.GameFlow;

/// <summary>A configured material, by name; the presentation resolves it.</summary>
public readonly record struct MaterialReference(string Name)
{
    public bool IsEmpty => string.IsNullOrEmpty(Name);
}
