/*
 * Numbers the game's phases in order, because GameManager tests for loading being over with a
 * greater-than comparison.
 */
namespace Bowline.Game.GameFlow;

public enum GameState
{
    None = 0,
    Loading = 1,
    Menu = 2,
    Gameplay = 3,
    FinishSuccess = 4,
    FinishFail = 5,
}
