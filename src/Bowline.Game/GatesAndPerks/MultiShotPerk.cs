/*
 * Turns on the thrower's multi-shot when the perk is collected with a practically full banner.
 * PerkBase tracks the fill and calls OnCollected; the change lies on the thrower itself, so the
 * per-arrow hook stays empty.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Single level: a full banner fires two middle arrows side by side instead of one.</summary>
public class MultiShotPerk : PerkBase
{

    public override int MaxStarCount => 1;

    public override float MaxValue => GameConfigs.Instance.MultiShotPerkMaxValue;

    public override string BannerTitle => "Multi Shot";

    public override SpriteReference GetIcon() => GameConfigs.Instance.MultiShotPerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.MultiShotPerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.MultiShotPerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.MultiShotPerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        // Slightly under 1, so a sum of hits that rounds just short of the maximum still counts:
        // 99.5 of 100 switches it on, 98 of 100 leaves the thrower as it was.
        if (StarFillAmountNormalized >= 0.99f)
            projectileThrower.SetMultiShot(true);
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {

    }
}
