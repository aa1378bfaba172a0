using System.Numerics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// What happens when the player's bow runs into a gate: the side under the bow changes the stat
/// its type names, and the gate is used up. Generic, untyped and hidden sides change nothing.
/// </summary>
public static class MathGateHitRule
{
    /// <summary>The rule with a bow's thrower stats; nothing without stats.</summary>
    public static bool Apply(MathGate gate, Vector3 playerPosition, ProjectileThrowerStats? stats) =>
        stats != null && Apply(gate, playerPosition, stats.Power, stats.Rate, stats.Range);

    /// <summary>Runs the rule once for one entry into the gate's trigger; true when the gate was used up.</summary>
    public static bool Apply(MathGate gate, Vector3 playerPosition, GameplayElementStat power, GameplayElementStat rate, GameplayElementStat range)
    {
        if (gate == null || !gate.IsUsable)
            return false;
        MathGateSub? side = gate.GetMathGateSubForPosition(playerPosition);
        if (side == null)
            return false;
        if (!side.IsHidden)
            AudioManager.PlaySound(SoundID.HitGate, true);
        MathGateTypeBase? type = side.MathGateType;
        if (type == null)
            return false;
        GameplayElementStat? stat = SelectStat(type, power, rate, range);
        if (stat == null)
            return false;
        float newPercent = gate.ApplyOperationForMathGateSub(side, stat.FinalPercent, true);
        stat.ModifyPercent(newPercent);
        if (gate.IsUsable)
            return false;
        RunStatistics.Current.GatesPassed++;
        return true;
    }

    /// <summary>The stat a gate type works on; null for a type that changes none.</summary>
    public static GameplayElementStat? SelectStat(MathGateTypeBase type, GameplayElementStat power, GameplayElementStat rate, GameplayElementStat range)
    {
        if (type is FireAttackMathGateType)
            return power;
        if (type is FireRateMathGateType)
            return rate;
        if (type is FireRangeMathGateType)
            return range;
        return null;
    }
}
