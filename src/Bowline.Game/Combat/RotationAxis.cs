/*
 * Names one of three axes, numbered from zero in order.
 */
namespace Bowline.Game.Combat;

public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
