using Bowline.Engine.Rendering;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// What a gate side means: its title, whether the operation text is hidden, the effect factor
/// (in percent) that scales its operation, and the material of its frame. Stateless; every side
/// makes its own instance from the type name stored in the level.
/// </summary>
public abstract class MathGateTypeBase
{
    public abstract string Title { get; }

    public abstract bool HideOperation { get; }

    public abstract float EffectMultiplier { get; }

    public abstract Material? BodyMaterial { get; }
}
