using Bowline.Game.Combat;

namespace Bowline.Game.Player;

/// <summary>One side of a math gate as the player sees it (the gates subsystem's MathGateSub implements it).</summary>
public interface IMathGateSubContact
{
    bool IsHidden { get; }

    /// <summary>
    /// The bow stat its gate type works on: Power for FireAttackMathGateType, Rate for
    /// FireRateMathGateType, Range for FireRangeMathGateType, None for a missing or other type.
    /// </summary>
    ProjectileThrowerStatType GateStat { get; }
}
