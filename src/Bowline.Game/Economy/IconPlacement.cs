/*
 * Chooses which side of the amount PlayerWallet writes its icon.
 */
namespace Bowline.Game.Economy;

public enum IconPlacement
{
    Before = 0,
    After = 1,
}
