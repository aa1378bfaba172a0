namespace Bowline.Game.Economy;

/// <summary>Raises the upgrade percent of the bow's power stat.</summary>
public sealed class AttackUpgradeItem : UpgradeItemBase
{
    public override string Description => "More damage";

}
