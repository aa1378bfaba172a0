using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Runner;

namespace Bowline.Game.Player;

/// <summary>
/// The player's life cycle: initialisation on a level, the active state it passes to the road
/// follower, the knock-back after an obstacle hit, and death.
/// </summary>
public abstract class PlayerControllerBase : Behaviour
{
    public RunnerFollowerBase? runnerFollower;

    /// <summary>How long the obstacle knock-back lasts, in game seconds.</summary>
    public float hitEffectFadeOutDuration = 1f;

    private CharacterController? _characterController;
    private float _releaseTime;

    // What the end of the running knock-back gives back: the state asked for while it ran.
    private bool _activeAfterKnockBack;

    public RunnerLevel? RunnerLevel { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsUnderObstacleHitEffect { get; protected set; }

    public bool IsDead { get; private set; }

    /// <summary>When the running knock-back ends (game clock).</summary>
    public float ReleaseTime => _releaseTime;

    public RunnerFollowerBase? RunnerFollower => runnerFollower;

    protected CharacterController? CharacterController => _characterController ??= GetComponent<CharacterController>();

    public event Action? OnDeath;

    public void Initialize(RunnerLevel runnerLevel)
    {
        RunnerLevel = runnerLevel;
        if (runnerFollower != null)
        {
            runnerFollower.Initialize(runnerLevel);
            runnerFollower.SetActiveState(false);
        }

        IsInitialized = true;
        OnInitialize();
    }

    public void SetActiveState(bool isActive)
    {
        if (IsUnderObstacleHitEffect)
        {
            // The knock-back holds the player still; a change asked for meanwhile applies when it ends.
            _activeAfterKnockBack = isActive;
            return;
        }

        ApplyActiveState(isActive);
    }

    private void ApplyActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        runnerFollower?.SetActiveState(isActive);
        ActiveStateChanged(IsActive);
    }

    public void Die()
    {
        if (IsDead)
            return;
        IsDead = true;
        SetActiveState(false);
        OnDeath?.Invoke();
        PostDeath();
    }

    /// <summary>
    /// Knocks a running player back for a while. Hits during a running knock-back, after death or
    /// while the player is not running (menu, end of the road) are ignored.
    /// </summary>
    public void ObstacleHit(object? obstacle)
    {
        if (IsUnderObstacleHitEffect || IsDead || !IsActive)
            return;
        ApplyActiveState(false);
        IsUnderObstacleHitEffect = true;
        _activeAfterKnockBack = true;
        runnerFollower?.SetMoveDirection(RunnerFollowerBase.MoveDirection.Backward);
        _releaseTime = World.Time.TimeSinceStart + hitEffectFadeOutDuration;
    }

    protected abstract void OnInitialize();

    protected abstract void ActiveStateChanged(bool isActive);

    protected abstract void OnUpdate();

    protected virtual void PostDeath()
    {
    }

    protected override void Update()
    {
        if (!IsInitialized)
            return;
        if (IsUnderObstacleHitEffect && World.Time.TimeSinceStart >= _releaseTime)
        {
            IsUnderObstacleHitEffect = false;
            runnerFollower?.SetMoveDirection(RunnerFollowerBase.MoveDirection.Forward);

            // Only what the player had: a death or a stop during the knock-back stands.
            if (_activeAfterKnockBack && !IsDead)
                ApplyActiveState(true);
        }

        OnUpdate();
    }

    protected override void OnDestroy()
    {
        OnDeath = null;
        base.OnDestroy();
    }

    /// <summary>Trigger contacts of the player's body, for the concrete controller.</summary>
    protected override void OnTriggerEnter(Collider other) => OnPlayerTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => OnPlayerTriggerExit(other);

    protected virtual void OnPlayerTriggerEnter(Collider other)
    {
    }

    protected virtual void OnPlayerTriggerExit(Collider other)
    {
    }
}
