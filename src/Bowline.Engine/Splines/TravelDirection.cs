/*
 * Tells two directions of travel apart; an unset value is Forward, being zero.
 */
namespace Bowline.Engine.Splines;

public enum TravelDirection
{
    Forward,
    Backward,
}
