/*
 * Phases of play, handed to the player as a previous and current pair when the stage changes.
 */
namespace Bowline.Game.GameFlow;

public enum GameplayStage
{
    None = 0,
    Runner = 1,
    PreEnding = 2,
    MiniGame = 3,
}
