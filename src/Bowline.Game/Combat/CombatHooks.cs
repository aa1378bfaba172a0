using Bowline.Engine;

namespace Bowline.Game.Combat;

/// <summary>
/// Pieces other subsystems hand to the combat objects of a world: the money pile template an
/// enemy drops. Kept per world (a service), so tests and runs never share them.
/// </summary>
public sealed class CombatHooks
{
    /// <summary>Builds the pile an enemy drops; its root carries an <see cref="IEnemyRewardPickup"/>.</summary>
    public ObjectTemplate? EnemyRewardPickupTemplate { get; set; }

    public static CombatHooks Of(World world)
    {
        CombatHooks? hooks = world.GetService<CombatHooks>();
        if (hooks == null)
        {
            hooks = new CombatHooks();
            world.SetService(hooks);
        }

        return hooks;
    }
}
