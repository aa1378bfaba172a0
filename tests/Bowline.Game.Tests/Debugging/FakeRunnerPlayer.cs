using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Debugging;

/// <summary>
/// A stand-in main player: a real road follower that takes the configured runner speed when the
/// level starts and at each stage change, as the player controller does.
/// </summary>
public sealed class FakeRunnerPlayer : Behaviour, IGameplayPlayer
{
    public RunnerFollower_Transform? Follower;

    public RunnerFollowerBase? RunnerFollower => Follower;

    // Never raised: the stand-in neither dies nor finishes within these tests.
    public event Action? OnDeath
    {
        add { }
        remove { }
    }

    public event Action? OnLevelFinished
    {
        add { }
        remove { }
    }

    public static ObjectTemplate Template() => ObjectTemplate.FromFactory("Player", w =>
    {
        var go = new GameObject("Player", w);
        FakeRunnerPlayer player = go.AddComponent<FakeRunnerPlayer>();
        player.Follower = go.AddComponent<RunnerFollower_Transform>();
        return go;
    });

    public void Initialize(RunnerLevel runnerLevel)
    {
        if (Follower == null)
            return;
        Follower.baseMovementSpeed = GameConfigs.Instance.MainPlayerRunnerForwardSpeed;
        Follower.Initialize(runnerLevel);
    }

    public void SetActiveState(bool isActive)
    {
        if (Follower == null)
            return;
        Follower.SetActiveState(isActive);
        Follower.CurrentMoveInput = new Vector2(0f, 1f);
    }

    public void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage) =>
        Follower?.FinalSpeed.SetBaseValue(GameConfigs.Instance.MainPlayerRunnerForwardSpeed);

    public void AddCollectedPerk(Component perkItem)
    {
    }
}
