/*
 * Raises a projectile thrower's arrow speed and fire rate when the perk is collected, and marks
 * the shots that follow. OnCollected works out the star count, stores it in _filledStarCount and
 * looks up both bonuses by it; OnProjectileShoot only reads the stored count. The numbers, icon
 * and colours come from GameConfigs.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Faster arrows and a faster fire rate, per star.</summary>
public class SpeedArrowPerk : PerkBase
{
    /// <summary>
    /// Stays 0 until OnCollected runs and is written only there, so shots before the first
    /// collection are left unmarked.
    /// </summary>
    private int _filledStarCount;

    public int FilledStarCount => _filledStarCount;

    public override int MaxStarCount => 3;

    public override float MaxValue => GameConfigs.Instance.SpeedPerkMaxValue;

    public override string BannerTitle => "Speed Arrow";

    public override SpriteReference GetIcon() => GameConfigs.Instance.SpeedPerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.SpeedPerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.SpeedPerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.SpeedPerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        GameConfigs c = GameConfigs.Instance;
        _filledStarCount = GetFilledStarCount();
        projectileThrower.ProjectileTravelSpeed = GenericUtilities.GetContinousData(c.SpeedPerkProjectileTravelSpeeds, _filledStarCount, projectileThrower.World.Logger);
        // Stats may be null: the travel speed set above still applies, and the fire rate is then
        // left alone.
        projectileThrower.Stats?.Rate.SetPerkPercent(GenericUtilities.GetContinousData(c.SpeedPerkFireRateIncreasePerStar, _filledStarCount, projectileThrower.World.Logger));
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {
        if (_filledStarCount != 0)
            projectile.SetAsSpeedProjectile();
    }
}
