/*
 * Names three kinds of area damage target, with explicitly fixed numeric values.
 */
namespace Bowline.Game.GameFlow;

public enum AreaDamageTargetKind
{
    MiniGameItem = 0,
    PerkItem = 1,
    Enemy = 2,
}
