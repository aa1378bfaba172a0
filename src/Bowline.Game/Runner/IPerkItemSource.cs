using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>What the gameplay controller needs from the level's perk item manager.</summary>
public interface IPerkItemSource
{
    /// <summary>Raised with the collected perk item; the player adds its perk.</summary>
    event Action<Component>? OnPerkItemCollected;
}
