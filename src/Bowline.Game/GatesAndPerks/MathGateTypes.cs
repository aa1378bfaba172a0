using Bowline.Game.Combat;
using Bowline.Game.Levels;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The one table of gate types: the type whose class name level files give a side's "type"
/// (as content has always named them), how to make it and the bow stat it works on.
/// </summary>
public static class MathGateTypes
{
    private static readonly Entry[] Entries =
    {
        // Tested in this order, so a subclass of an attack gate still works on damage.
        new(typeof(FireAttackMathGateType), static () => new FireAttackMathGateType(), static t => t is FireAttackMathGateType, ProjectileThrowerStatType.Power),
        new(typeof(FireRateMathGateType), static () => new FireRateMathGateType(), static t => t is FireRateMathGateType, ProjectileThrowerStatType.Rate),
        new(typeof(FireRangeMathGateType), static () => new FireRangeMathGateType(), static t => t is FireRangeMathGateType, ProjectileThrowerStatType.Range),
        new(typeof(GenericMathGateType), static () => new GenericMathGateType(), static t => t is GenericMathGateType, ProjectileThrowerStatType.None),
    };

    public static void Register(LevelObjectRegistry registry)
    {
        foreach (Entry entry in Entries)
        {
            registry.RegisterBehaviour<MathGateTypeBase>(entry.Type.Name, entry.Create);
            // Older level files may spell the class out in full.
            registry.RegisterBehaviourAlias<MathGateTypeBase>(entry.Type.FullName!, entry.Type.Name);
        }
    }

    /// <summary>The bow stat a gate type works on; a missing or unlisted type works on none.</summary>
    public static ProjectileThrowerStatType StatOf(MathGateTypeBase? gateType)
    {
        if (gateType == null)
            return ProjectileThrowerStatType.None;
        for (int i = 0; i < Entries.Length; i++)
        {
            if (Entries[i].Is(gateType))
                return Entries[i].Stat;
        }

        return ProjectileThrowerStatType.None;
    }

    private readonly record struct Entry(Type Type, Func<MathGateTypeBase> Create, Func<MathGateTypeBase, bool> Is, ProjectileThrowerStatType Stat);
}
