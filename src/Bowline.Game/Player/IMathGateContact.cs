using System.Numerics;

namespace Bowline.Game.Player;

/// <summary>What the player needs from a math gate it runs into (the gates subsystem's MathGate implements it).</summary>
public interface IMathGateContact
{
    /// <summary>The side of the gate at a scene position (null when there is none).</summary>
    IMathGateSubContact? GetMathGateSubForPosition(Vector3 worldPosition);

    /// <summary>The new percent after the side's operation on <paramref name="inputValue"/>; consuming closes the gate.</summary>
    float ApplyOperationForMathGateSub(IMathGateSubContact mathGateSub, float inputValue, bool consumeGate);
}
