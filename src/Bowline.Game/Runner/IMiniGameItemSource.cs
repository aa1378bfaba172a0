using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>What the level and the gameplay controller need from the level's mini-game item manager.</summary>
public interface IMiniGameItemSource
{
    /// <summary>Item value × item count: the resource all of the level's items can bring.</summary>
    float TotalNetValue { get; }

    void MainPlayerDistanceUpdated(float mainPlayerDistance);

    event Action<Component>? OnMiniGameItemCollected;
}
