using Bowline.Engine;

namespace Bowline.Game.MiniGames;

/// <summary>
/// Pieces other subsystems hand to the mini-games of a world: the template of the bows the
/// platforms make (the player subsystem's squad bow). Kept per world, so tests and runs never share it.
/// </summary>
public sealed class MiniGameHooks
{
    /// <summary>Builds one bow; its root carries an <see cref="IMiniGameBow"/>.</summary>
    public ObjectTemplate? PlayerBowTemplate { get; set; }

    public static MiniGameHooks Of(World world)
    {
        MiniGameHooks? hooks = world.GetService<MiniGameHooks>();
        if (hooks == null)
        {
            hooks = new MiniGameHooks();
            world.SetService(hooks);
        }

        return hooks;
    }
}
