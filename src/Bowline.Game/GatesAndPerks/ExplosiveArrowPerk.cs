/*
 * Turns the perk's filled stars into a blast radius once, at collection, and stamps that radius on
 * the projectiles passed in afterwards. OnCollected stores the star count and radius that
 * OnProjectileShoot reads, so it has to run first; until then the count is 0 and arrows stay
 * ordinary.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Arrows explode when they end, hurting everything around; the radius grows per star.</summary>
public class ExplosiveArrowPerk : PerkBase
{
    private int _filledStarCount;
    private float _affectRadius;

    public int FilledStarCount => _filledStarCount;

    public float AffectRadius => _affectRadius;

    public override int MaxStarCount => 3;

    public override float MaxValue => GameConfigs.Instance.ExplosivePerkMaxValue;

    public override string BannerTitle => "Explosive Arrow";

    public override SpriteReference GetIcon() => GameConfigs.Instance.ExplosivePerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.ExplosivePerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.ExplosivePerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.ExplosivePerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        _filledStarCount = GetFilledStarCount();
        // Looked up here rather than per shot, so a later change to the configured radii does not
        // reach a perk already collected.
        _affectRadius = GenericUtilities.GetContinousData(GameConfigs.Instance.ExplosivePerkAffectRadiusPerStar, _filledStarCount, projectileThrower.World.Logger);
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {
        // The star count decides, not the radius: with 0 stars the arrow is left alone whatever
        // radius the lookup returned.
        if (_filledStarCount != 0)
            projectile.SetAsExplosiveProjectile(_affectRadius);
    }
}
