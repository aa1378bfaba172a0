/*
 * Turns the banner's fill into a star count once, at collection, then uses that count to look up
 * the thrower's lasting penetration and range values and to decide whether each later arrow is
 * marked as piercing.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Arrows pass through more targets and fly further, per star.</summary>
public class PierceArrowPerk : PerkBase
{
    private int _filledStarCount;

    public int FilledStarCount => _filledStarCount;

    public override int MaxStarCount => 3;

    public override float MaxValue => GameConfigs.Instance.PiercePerkMaxValue;

    public override string BannerTitle => "Pierce Arrow";

    public override SpriteReference GetIcon() => GameConfigs.Instance.PiercePerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.PiercePerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.PiercePerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.PiercePerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        GameConfigs c = GameConfigs.Instance;
        // Partial stars are dropped: a fill of 0.7 gives floor(0.7 × 3) = 2.
        _filledStarCount = GetFilledStarCount();
        // Assigned, not added, so a later perk of this class overwrites the value even with fewer
        // stars; Unload does not restore it.
        projectileThrower.PenetrationCount = GenericUtilities.GetContinousData(c.PiercePerkPenetrationValues, _filledStarCount, projectileThrower.World.Logger);
        projectileThrower.Stats?.Range.SetPerkPercent(GenericUtilities.GetContinousData(c.PiercePerkRangeIncreasePerStar, _filledStarCount, projectileThrower.World.Logger));
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {
        // With no full star arrows stay unmarked, though OnCollected has still applied the values
        // for 0.
        if (_filledStarCount != 0)
            projectile.SetAsPierceProjectile();
    }
}
