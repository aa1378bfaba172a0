/*
 * Runs a patrolling obstacle that wears out through contacts with the player. OnInitialize sets up
 * the health, starts the endless patrol and starts the rotator; the health, moving part and
 * rotator are each optional. Player contacts take health, and the health system's death event
 * leads to OnBeforeDestroyedMethod in the base class.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;

namespace Bowline.Game.Combat;

/// <summary>An obstacle whose moving part slides back and forth between two local points (and may spin).</summary>
public class ObstacleDynamic : ObstacleBase
{
    public HealthSystem? healthSystem;
    public Transform? movingObject;
    public ObstacleRotator? rotator;
    public Vector3 start;
    public Vector3 end;
    public float moveSpeed = 2f;
    public Ease ease = Ease.InOutSine;

    private readonly Action _onBecomeDead;
    private Tween? _patrolTween;

    public ObstacleDynamic()
    {
        _onBecomeDead = OnBeforeDestroyedMethod;
    }

    public override MovementType MovementType => MovementType.Dynamic;

    public Tween? PatrolTween => _patrolTween;

    protected override void OnInitialize()
    {
        if (healthSystem != null)
        {
            healthSystem.Initialize(GameConfigs.Instance.ObstacleHitCount);
            // Removing before adding keeps a repeated Initialize from subscribing twice.
            healthSystem.OnBecomeDead -= _onBecomeDead;
            healthSystem.OnBecomeDead += _onBecomeDead;
        }

        if (movingObject != null)
        {
            // An older patrol must end first, or two tweens would move the same part.
            _patrolTween?.Kill();
            movingObject.LocalPosition = start;
            // Speed based, so moveSpeed is units per second: points 4 units apart at speed 2 take
            // 2 seconds each way.
            _patrolTween = movingObject.TweenLocalPosition(end, moveSpeed)
                .SetSpeedBased()
                .SetEase(ease)
                .SetLoops(-1, LoopType.Yoyo);
        }

        rotator?.StartRotation();
    }

    protected override void OnSetActiveState(bool activeState)
    {
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // Contacts from other layers cost nothing.
        if (other.GameObject.Layer == TagsAndLayers.MainPlayerLayerIndex)
            healthSystem?.TakeDamage(1f);
    }

    protected override void OnDestroy()
    {
        // The patrol loops without end, so it is stopped here along with its obstacle.
        _patrolTween?.Kill();
        _patrolTween = null;
        base.OnDestroy();
    }
}
