using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>What the gameplay controller needs from the upgrade particle effect.</summary>
public interface IUpgradeVisualEffector
{
    void Initialize(IGameplayUpgrades upgradesController);

    void AssignTargets(IReadOnlyList<Transform> targets);
}
