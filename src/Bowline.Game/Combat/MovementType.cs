/*
 * Says how an obstacle moves; ObstacleDynamic, for one, reports Dynamic.
 */
namespace Bowline.Game.Combat;

public enum MovementType
{
    None = 0,
    Dynamic = 1,
    Static = 2,
}
