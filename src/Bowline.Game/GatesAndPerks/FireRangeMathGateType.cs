using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>A side that changes how far the bow's arrows fly (<c>Range</c>).</summary>
public class FireRangeMathGateType : MathGateTypeBase
{
    public override string Title => "Range";

    public override bool HideOperation => false;

    public override float EffectMultiplier => GameConfigs.Instance.MathGateFireRangeEffectMultiplier;

    public override Material? BodyMaterial => GatesAndPerksMaterials.Resolve(GameConfigs.Instance.MathGateFireRangeBodyMaterial);
}
