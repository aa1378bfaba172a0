/*
 * Switches on the thrower's triple shot when the banner is collected with its star fill at 0.99 or
 * more; below that, collecting it changes nothing here. The maximum value, icon and colours are
 * read from GameConfigs.Instance on each access, so that instance must be set before a banner asks
 * for them.
 */
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>Single level: a full banner adds two angled arrows to every volley.</summary>
public class TripleShotPerk : PerkBase
{

    public override int MaxStarCount => 1;

    public override float MaxValue => GameConfigs.Instance.TripleShotPerkMaxValue;

    public override string BannerTitle => "Triple Shot";

    public override SpriteReference GetIcon() => GameConfigs.Instance.TripleShotPerkIcon;

    public override Color GetBannerTitleColor() => GameConfigs.Instance.TripleShotPerkBannerColor;

    public override Color GetPrimaryColor() => GameConfigs.Instance.TripleShotPerkPrimaryColor;

    public override Color GetSecondaryColor() => GameConfigs.Instance.TripleShotPerkSecondaryColor;

    protected override void OnInitialized()
    {
    }

    /// <summary>
    /// Nothing is applied while the value grows; the fill is judged once, in OnCollected.
    /// </summary>
    protected override void OnValueIncreased(float value)
    {
    }

    protected override void OnCollected(ProjectileThrower projectileThrower)
    {
        // Almost full is enough: arrows rarely land the exact value.
        if (StarFillAmountNormalized >= 0.99f)
            projectileThrower.SetTripleShot(true);
    }

    protected override void OnProjectileShoot(Projectile projectile)
    {

    }
}
