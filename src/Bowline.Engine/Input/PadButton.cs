namespace Bowline.Engine.Input;

/// <summary>A gamepad's buttons by position (South is Xbox A and PlayStation cross). Hosts map their pad's buttons onto these.</summary>
public enum PadButton
{
    None = 0,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    Count,
}
