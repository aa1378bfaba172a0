/*
 * Plays a coloured burst on the assigned targets each time an upgrade is bought. Initialize
 * subscribes to the upgrades controller and AssignTargets supplies the transforms; an upgrade
 * shows nothing until both have been done. The controller's event then leads through
 * OnItemUpgraded to CreateEffects, which spawns one particle object per live target, places it,
 * colours it from the item and plays it. No reference to a spawned burst is kept, because
 * UpgradeVisualParticle.Play arranges for its removal.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Economy;

/// <summary>Plays a burst in the bought item's colour on each target (the player's bow) after every upgrade.</summary>
public class UpgradeVisualEffector : Behaviour, IUpgradeVisualEffector
{
    public ObjectTemplate? particleTemplate;

    /// <summary>Where on the target the burst appears, in the target's local space.</summary>
    public Vector3 creationOffset = new(0f, 1f, 0f);

    public bool copyTargetOrientation;

    private readonly Action<object, int> _onItemUpgraded;
    private IGameplayUpgrades? _upgradesController;

    public UpgradeVisualEffector()
    {
        _onItemUpgraded = OnItemUpgraded;
    }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public IReadOnlyList<Transform> Targets { get; private set; } = Array.Empty<Transform>();

    public void Initialize(IGameplayUpgrades upgradesController)
    {
        // Dropping the earlier subscription first means a second call, even with the same
        // controller, still gives one burst per upgrade and not two.
        if (_upgradesController != null)
            _upgradesController.OnItemUpgraded -= _onItemUpgraded;
        _upgradesController = upgradesController;
        _upgradesController.OnItemUpgraded += _onItemUpgraded;
        IsInitialized = true;
        IsActive = true;
    }

    /// <summary>
    /// The list is held by reference, and a null becomes an empty list so that Count can be read
    /// without a check.
    /// </summary>
    public void AssignTargets(IReadOnlyList<Transform> targets) => Targets = targets ?? Array.Empty<Transform>();

    private void OnItemUpgraded(object item, int level)
    {
        if (!IsActive || Targets.Count == 0 || item is not UpgradeItemBase upgradeItem)
            return;
        CreateEffects(upgradeItem);
    }

    private void CreateEffects(UpgradeItemBase item)
    {
        if (particleTemplate == null)
            return;
        for (int i = 0; i < Targets.Count; i++)
        {
            Transform? target = Targets[i];
            if (target == null || target.GameObject.IsDestroyed)
                continue;
            // An unrotated, unscaled target at (2, 0, 5) with the default offset gives (2, 1, 5).
            Vector3 position = target.TransformPoint(creationOffset);
            Quaternion rotation = copyTargetOrientation ? target.Rotation : Quaternion.Identity;

            // No parent: the burst stays where it started instead of following the bow.
            GameObject effect = World.Instantiate(particleTemplate);
            effect.Transform.SetPositionAndRotation(position, rotation);
            UpgradeVisualParticle? particle = effect.GetComponent<UpgradeVisualParticle>();
            if (particle == null)
            {
                // Without the component nothing would play this object or end it, so it is removed
                // at once.
                Destroy(effect);
                continue;
            }

            particle.ModifyParticleWithColors(item.BackgroundPrimaryColor, item.BackgroundSecondaryColor);
            particle.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (_upgradesController != null)
            _upgradesController.OnItemUpgraded -= _onItemUpgraded;
        base.OnDestroy();
    }
}
