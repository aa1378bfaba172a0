namespace Bowline.Engine.Input;

/// <summary>What the player touched last: prompts show its glyphs, and only keys and pads show the focus ring.</summary>
public enum InputDevice
{
    Mouse = 0,
    Keyboard,
    Pad,
}
