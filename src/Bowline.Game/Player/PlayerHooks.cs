using Bowline.Engine;
using Bowline.Game.Combat;

namespace Bowline.Game.Player;

/// <summary>
/// Pieces other subsystems hand to the player of a world: how the run's perks controller is made
///. Kept per world (a service), so tests and runs never share them.
/// </summary>
public sealed class PlayerHooks
{
    /// <summary>Makes the perks controller for the player's bow thrower (the perks subsystem sets it).</summary>
    public Func<ProjectileThrower, IPerksController>? CreatePerksController { get; set; }

    public static PlayerHooks Of(World world)
    {
        PlayerHooks? hooks = world.GetService<PlayerHooks>();
        if (hooks == null)
        {
            hooks = new PlayerHooks();
            world.SetService(hooks);
        }

        return hooks;
    }
}
