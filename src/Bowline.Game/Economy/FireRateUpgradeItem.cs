namespace Bowline.Game.Economy;

/// <summary>Raises the upgrade percent of the bow's rate stat.</summary>
public sealed class FireRateUpgradeItem : UpgradeItemBase
{
    public override string Description => "Shoots faster";

}
