/*
 * Splits its effect in two: collection writes a damage percentage into the thrower's Power stat
 * once, while burning is set on each projectile as it is shot. The class keeps no state of its
 * own, so the star count matters only at collection.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Burning arrows with more damage per star.</summary>
public class FireArrowPerk : PerkBase
{

    public override int MaxStarCount => 3;

    public override float MaxValue => GameConfigs.Instance.FirePerkMaxValue;

    public override string BannerTitle => "Fire Arrow";

    public override SpriteReference GetIcon() => GameConfigs.Instance.FirePerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.FirePerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.FirePerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.FirePerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        int stars = GetFilledStarCount();
        // Without Stats the whole call is skipped, including the lookup, and no damage bonus is
        // set, though arrows still burn. With 0 stars the lookup still runs and its result is
        // written to Power.
        projectileThrower.Stats?.Power.SetPerkPercent(GenericUtilities.GetContinousData(GameConfigs.Instance.FirePerkDamageIncreasePerStar, stars, projectileThrower.World.Logger));
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {
        // Every arrow burns, even from a banner collected without stars.
        projectile.SetAsFireProjectile();
    }
}
