/*
 * Takes one point of health for each collider on the main player layer that enters, from a total
 * set by the game configuration at initialization. When the health system reports death, the
 * stored delegate calls OnBeforeDestroyedMethod.
 */
using Bowline.Engine.Physics;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;

namespace Bowline.Game.Combat;

/// <summary>An obstacle that stands still (it may spin) and wears out after a number of player contacts.</summary>
public class ObstacleStatic : ObstacleBase
{
    public HealthSystem? healthSystem;
    public ObstacleRotator? rotator;

    private readonly Action _onBecomeDead;

    public ObstacleStatic()
    {
        _onBecomeDead = OnBeforeDestroyedMethod;
    }

    public override MovementType MovementType => MovementType.Static;

    protected override void OnInitialize()
    {
        if (healthSystem != null)
        {
            healthSystem.Initialize(GameConfigs.Instance.ObstacleHitCount);
            // Removing the handler before adding it keeps one subscription if OnInitialize runs
            // again, so a death is handled once.
            healthSystem.OnBecomeDead -= _onBecomeDead;
            healthSystem.OnBecomeDead += _onBecomeDead;
        }

        rotator?.StartRotation();
    }

    protected override void OnSetActiveState(bool activeState)
    {
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.GameObject.Layer == TagsAndLayers.MainPlayerLayerIndex)
            healthSystem?.TakeDamage(1f);
    }
}
