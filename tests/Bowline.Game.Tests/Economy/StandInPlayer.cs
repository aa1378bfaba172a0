using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Combat;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Economy;

/// <summary>
/// A stand-in for the main player controller: it runs the road with a squad-wide trigger on the
/// player's layer, knocks blocks ahead down through the game manager's area damage, dies on a
/// standing block and, as the real player does, reads the attack upgrade when it is initialised.
/// </summary>
public sealed class StandInPlayer : Behaviour, IGameplayPlayer
{
    public const float ShotInterval = 0.1f;

    private RunnerFollower_Transform? _follower;
    private float _shotTimer;
    private bool _isActive;

    public RunnerFollowerBase? RunnerFollower => _follower;

    /// <summary>The attack item's effect when this player was initialised (the bow's upgrade percent).</summary>
    public float AttackEffectAtStart { get; private set; } = -1f;

    public event Action? OnDeath;

    public event Action? OnLevelFinished;

    public static ObjectTemplate Template() => ObjectTemplate.FromFactory("StandInPlayer", world =>
    {
        var go = new GameObject("StandInPlayer", world) { Layer = TagsAndLayers.MainPlayerLayerIndex };
        go.AddComponent<Rigidbody>();
        BoxCollider trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(8f, 2f, 1f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        go.AddComponent<RunnerFollower_Transform>().baseMovementSpeed = 8f;
        go.AddComponent<StandInPlayer>();
        return go;
    });

    public void Initialize(RunnerLevel runnerLevel)
    {
        _follower = GetComponent<RunnerFollower_Transform>();
        _follower!.Initialize(runnerLevel);
        _follower.CurrentMoveInput = new Vector2(0f, 1f);
        _follower.OnAllRoadFinished += FinishLevel;
        AttackEffectAtStart = World.FindFirstComponent<UpgradesController>()?.GetUpgradeItem<AttackUpgradeItem>()?.Effect ?? -1f;
    }

    public void SetActiveState(bool isActive)
    {
        _isActive = isActive;
        _follower?.SetActiveState(isActive);
    }

    public void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage)
    {
    }

    public void AddCollectedPerk(Component perkItem)
    {
    }

    private void FinishLevel()
    {
        SetActiveState(false);
        OnLevelFinished?.Invoke();
    }

    protected override void Update()
    {
        if (!_isActive)
            return;
        _shotTimer -= World.Time.DeltaTime;
        if (_shotTimer > 0f)
            return;
        _shotTimer = ShotInterval;
        ArrowExplosions.Of(World).Explode(Transform.Position + Transform.Forward * 6f, 4.5f,
            TagsAndLayers.MaskOf(TagsAndLayers.PreEndingBreakableLayerIndex), 20f, QueryTriggerInteraction.Collide);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isActive && other.GameObject.Layer == TagsAndLayers.PreEndingBreakableLayerIndex)
            OnDeath?.Invoke();
    }
}
