/*
 * Stands in for the player controller so that game flow can be tested without the bow. Initialize
 * ties the follower to a level, SetActiveState switches follower and input together, and the end
 * of the roads stops both and raises OnLevelFinished. Stage changes and perks are only recorded
 * for tests to read.
 */
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.GameFlow;

/// <summary>
/// A minimal main player: a road follower steered by the real input component, which stops and
/// reports the level finished at the end of the road, as the player subsystem's controller does.
/// </summary>
public sealed class FakePlayer : Behaviour, IGameplayPlayer
{
    private RunnerFollowerInput? _input;

    public RunnerFollowerBase? RunnerFollower { get; private set; }

    public List<(GameplayStage Previous, GameplayStage Current)> StageChanges { get; } = new();

    public List<Component> Perks { get; } = new();

    public event Action? OnDeath;

    public event Action? OnLevelFinished;

    /// <summary>
    /// Builds a fresh player per instantiation. The input is given its follower here, before
    /// Initialize runs.
    /// </summary>
    public static ObjectTemplate Template => ObjectTemplate.FromFactory("Player", w =>
    {
        var go = new GameObject("Player", w);
        go.AddComponent<RunnerFollower_Transform>();
        RunnerFollowerInput input = go.AddComponent<RunnerFollowerInput>();
        input.runnerFollower = go.GetComponent<RunnerFollowerBase>();
        go.AddComponent<FakePlayer>();
        return go;
    });

    public void Initialize(RunnerLevel runnerLevel)
    {
        RunnerFollower = GetComponent<RunnerFollowerBase>();
        _input = GetComponent<RunnerFollowerInput>();
        // The speed is read from the current GameConfigs, so changed configuration values reach
        // the follower, and it is set before the follower is initialized.
        RunnerFollower!.baseMovementSpeed = GameConfigs.Instance.MainPlayerRunnerForwardSpeed;
        RunnerFollower.Initialize(runnerLevel);
        RunnerFollower.OnAllRoadFinished += AllRoadFinished;
    }

    public void SetActiveState(bool isActive)
    {
        // The null checks make this harmless before Initialize has found the components.
        RunnerFollower?.SetActiveState(isActive);
        _input?.SetActiveState(isActive);
    }

    public void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage) => StageChanges.Add((previousStage, currentStage));

    public void AddCollectedPerk(Component perkItem) => Perks.Add(perkItem);

    /// <summary>
    /// Only raises the event; the follower keeps its state until someone calls SetActiveState.
    /// </summary>
    public void Die() => OnDeath?.Invoke();

    private void AllRoadFinished()
    {
        // Movement stops before listeners hear that the level is finished.
        SetActiveState(false);
        OnLevelFinished?.Invoke();
    }
}
