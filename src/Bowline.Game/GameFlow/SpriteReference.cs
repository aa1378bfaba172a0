namespace Bowline.Game.GameFlow;

/// <summary>A configured icon, by sprite name; the presentation resolves it.</summary>
public readonly record struct SpriteReference(string Name)
{
    public bool IsEmpty => string.IsNullOrEmpty(Name);
}
