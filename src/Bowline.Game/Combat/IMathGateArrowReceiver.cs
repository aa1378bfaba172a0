using System.Numerics;

namespace Bowline.Game.Combat;

/// <summary>What an arrow needs from a math gate it hits (the gates subsystem's MathGate implements it).</summary>
public interface IMathGateArrowReceiver
{
    /// <summary>Raises the number of the side at <paramref name="worldPosition"/> by the arrow's value.</summary>
    void IncreaseGateValue(Vector3 worldPosition, float value);
}
