using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Combat;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The run's active perks on the player's bow, at most one per perk class: a newly collected
/// perk of a class replaces the active one of that class.
/// </summary>
public sealed class PerksController
{
    private readonly ProjectileThrower? _projectileThrower;
    private readonly Logger _log;

    /// <param name="projectileThrower">The bow's thrower the perks act on.</param>
    /// <param name="log">Where wiring faults are reported (the player's world's log).</param>
    public PerksController(ProjectileThrower projectileThrower, Logger log)
    {
        _projectileThrower = projectileThrower;
        _log = log;
        if (projectileThrower == null)
            log.Warning("Projectile Thrower reference is null!");
        IsInitialized = projectileThrower != null;
    }

    public bool IsInitialized { get; private set; }

    public Dictionary<Type, PerkBase> ActivePerksTable { get; } = new();

    public event Action? OnPerksUpdated;

    public void AddPerk(PerkBase perk)
    {
        if (perk == null || !IsInitialized || _projectileThrower == null)
            return;
        Type key = perk.GetType();
        if (ActivePerksTable.TryGetValue(key, out PerkBase? old))
        {
            if (ReferenceEquals(old, perk))
                return;
            old.Unload();
        }

        ActivePerksTable[key] = perk;
        perk.SetAsCollected(_projectileThrower, _log);
        OnPerksUpdated?.Invoke();
    }

    /// <summary>Adds the perk a collected banner carries; false when it is no perk item or carries none.</summary>
    public bool AddCollectedPerk(Component perkItem)
    {
        if (perkItem is not PerkItem item || item.PerkType == null)
            return false;
        AddPerk(item.PerkType);
        return true;
    }

    public void Unload()
    {
        // The thrower outlives nothing here, but a perk must not keep listening to it.
        foreach (PerkBase perk in ActivePerksTable.Values)
            perk.Unload();
        ActivePerksTable.Clear();
        OnPerksUpdated = null;
        IsInitialized = false;
    }
}
