namespace Bowline.Game.GameFlow;

/// <summary>A scene service the game manager initializes at start (audio manager, fading notification creator).</summary>
public interface IGameStartupService
{
    void Initialize();
}
