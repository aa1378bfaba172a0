using Bowline.Engine;
using Bowline.Game.Player;

namespace Bowline.Game.MiniGames;

/// <summary>
/// Pieces other subsystems hand to the mini-games of a world: the template of the bows the
/// platforms make. Kept per world, so tests and runs never share it.
/// </summary>
public sealed class MiniGameHooks
{
    private ObjectTemplate? _playerBowTemplate;

    /// <summary>Builds one bow; its root carries a <see cref="PlayerBow"/>. The player's own squad bow unless set.</summary>
    public ObjectTemplate PlayerBowTemplate
    {
        get => _playerBowTemplate ??= PlayerTemplates.CreatePlayerBowTemplate();
        set => _playerBowTemplate = value;
    }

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
