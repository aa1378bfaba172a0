using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Player;

namespace Bowline.Game.Tests.Player;

/// <summary>A gate with one side that adds a fixed amount to whatever percent it is given.</summary>
public sealed class FakeMathGate : Behaviour, IMathGateContact, IMathGateSubContact
{
    public float add = 10f;

    public bool IsHidden { get; set; }

    public ProjectileThrowerStatType GateStat { get; set; } = ProjectileThrowerStatType.Power;

    public List<(float Input, bool Consume)> Applied { get; } = new();

    public IMathGateSubContact? GetMathGateSubForPosition(Vector3 worldPosition) => this;

    public float ApplyOperationForMathGateSub(IMathGateSubContact mathGateSub, float inputValue, bool consumeGate)
    {
        Applied.Add((inputValue, consumeGate));
        return inputValue + add;
    }
}
