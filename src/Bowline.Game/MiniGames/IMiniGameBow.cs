using Bowline.Engine;

namespace Bowline.Game.MiniGames;

/// <summary>
/// What a bow creator platform needs of the bows it makes (the player's bow component carries it):
/// it is initialized with its level as a squad bow and then moved around by its transform.
/// </summary>
public interface IMiniGameBow
{
    Transform Transform { get; }

    int Level { get; }

    void Initialize(int level, bool isMainBow);
}
