using System.Numerics;

namespace Bowline.Engine.Input;

/// <summary>
/// A scripted gamepad: tests and the window's self-test press its buttons and move its stick,
/// and it feeds them into the world like a real pad, after the input source it wraps (the
/// scripted pointer, the window's mouse and keys). A press lasts one frame unless held.
/// </summary>
public sealed class VirtualPad : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly bool[] _held = new bool[(int)PadButton.Count];
    private readonly bool[] _tapped = new bool[(int)PadButton.Count];

    public VirtualPad(IInputSource? inner = null, string name = "Xbox Wireless Controller")
    {
        _inner = inner;
        Name = name;
    }

    public bool Connected { get; set; } = true;

    public string Name { get; set; }

    public Vector2 Stick { get; set; }

    /// <summary>Steers from the stick, as the window does with a real pad (the game adds the bound buttons).</summary>
    public bool SteerWithPad { get; set; } = true;

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void Tap(PadButton button) => _tapped[(int)button] = true;

    public void Hold(PadButton button, bool held) => _held[(int)button] = held;

    public void Sample(World world)
    {
        _inner?.Sample(world);
        InputState input = world.Input;
        input.SetPad(Connected, Name, Stick);
        for (int i = 1; i < (int)PadButton.Count; i++)
        {
            input.SetPadButton((PadButton)i, Connected && (_held[i] || _tapped[i]));
            _tapped[i] = false;
        }

        if (SteerWithPad && Connected)
            input.SteerAxis = InputState.SteerFrom(false, false, Stick.X);
    }
}
