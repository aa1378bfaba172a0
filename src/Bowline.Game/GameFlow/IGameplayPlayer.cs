using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.GameFlow;

/// <summary>
/// What the gameplay controller needs from the main player controller (the player subsystem's
/// MainPlayerController implements it; it is the component the player template's root carries).
/// </summary>
public interface IGameplayPlayer
{
    Transform Transform { get; }

    RunnerFollowerBase? RunnerFollower { get; }

    void Initialize(RunnerLevel runnerLevel);

    void SetActiveState(bool isActive);

    void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage);

    /// <summary>Adds the perk a collected perk item carries to the player's perks controller.</summary>
    void AddCollectedPerk(Component perkItem);

    event Action? OnDeath;

    /// <summary>Raised once the follower passed the end of the last road.</summary>
    event Action? OnLevelFinished;
}
