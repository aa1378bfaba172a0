/*
 * Describes the shot-rate side of a gate through its title, configured multiplier and frame
 * material, and holds no state of its own.
 */
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>A side that changes the bow's shot interval (<c>Rate</c>).</summary>
public class FireRateMathGateType : MathGateTypeBase
{
    public override string Title => "Fire Rate";

    public override bool HideOperation => false;

    public override float EffectMultiplier => GameConfigs.Instance.MathGateFireRateEffectMultiplier;

    /// <summary>
    /// Resolve shares one material per name and world, so recolouring it directly would recolour
    /// other users too.
    /// </summary>
    public override Material? BodyMaterial => GatesAndPerksMaterials.Resolve(GameConfigs.Instance.MathGateFireRateBodyMaterial);
}
