/*
 * Describes the damage side of a gate, reading its multiplier and frame material from GameConfigs
 * at each access, so a changed configuration shows at the next read.
 */
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>A side that changes the bow's damage (<c>Power</c>).</summary>
public class FireAttackMathGateType : MathGateTypeBase
{
    public override string Title => "Damage";

    public override bool HideOperation => false;

    public override float EffectMultiplier => GameConfigs.Instance.MathGateFireAttackEffectMultiplier;

    /// <summary>
    /// Null when no world is current or the configured name is empty or unknown to Resolve.
    /// </summary>
    public override Material? BodyMaterial => GatesAndPerksMaterials.Resolve(GameConfigs.Instance.MathGateFireAttackBodyMaterial);
}
