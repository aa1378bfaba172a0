using Bowline.Engine.Rendering;

namespace Bowline.Game.GatesAndPerks;

/// <summary>A side without meaning: no title, no effect, no frame material. Running through it changes nothing.</summary>
public class GenericMathGateType : MathGateTypeBase
{
    public override string Title => string.Empty;

    public override bool HideOperation => false;

    public override float EffectMultiplier => 0f;

    public override Material? BodyMaterial => null;
}
