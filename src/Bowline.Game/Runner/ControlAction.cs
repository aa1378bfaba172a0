namespace Bowline.Game.Runner;

/// <summary>What a player can rebind, on the keyboard and on a pad.</summary>
public enum ControlAction
{
    SteerLeft = 0,
    SteerRight,
    Pause,
    Confirm,
    Back,
    Count,
}
