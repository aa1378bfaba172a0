namespace Bowline.Game.Economy;

/// <summary>Multiplies every money reward of a level, read when the rewards are set up.</summary>
public sealed class IncomeUpgradeItem : UpgradeItemBase
{
    public override string Description => "More money";

}
