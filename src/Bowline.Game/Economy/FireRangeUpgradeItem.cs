namespace Bowline.Game.Economy;

/// <summary>Raises the upgrade percent of the bow's range stat.</summary>
public sealed class FireRangeUpgradeItem : UpgradeItemBase
{
    public override string Description => "Shoots farther";

}
