using System.Numerics;

namespace Bowline.Engine.Input;

/// <summary>Keys the game and its hosts read. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    Escape,
    Space,
    Enter,
    F1,
    F2,
    F11,

    // Keys a player may bind the controls to; appended so stored bindings keep their numbers.
    B,
    C,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Count,
}

/// <summary>
/// The primary pointer and the keys, as sampled by the host at the start of a frame.
/// Positions are in pixels with the origin at the bottom-left of the screen.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];

    /// <summary>Stick travel that counts as the player using the pad (a resting stick drifts below it).</summary>
    public const float PadActivityThreshold = 0.5f;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Whether the game's window has the keyboard focus (the game pauses when it loses it).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Sideways steering from keys or a stick, -1..1, for players without a mouse.</summary>
    public float SteerAxis { get; set; }

    /// <summary>A pad is connected (the first one; the game follows one pad).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The connected pad's name as the system reports it; empty without a pad.</summary>
    public string PadName { get; private set; } = string.Empty;

    /// <summary>The pad went away in this frame.</summary>
    public bool PadDisconnected { get; private set; }

    /// <summary>The pad's left stick, -1..1 each way, y up.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>The device the player used last; a mouse until something else is touched.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>Stick travel ignored around the centre, so a resting pad does not drift.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>Buttons or keys give full steer; otherwise the stick beyond its dead zone, rescaled to start at 0.</summary>
    public static float SteerFrom(bool left, bool right, float stickX)
    {
        float keys = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (keys != 0f)
            return keys;
        float a = MathF.Abs(stickX);
        if (a <= StickDeadZone || float.IsNaN(stickX))
            return 0f;
        return MathF.Sign(stickX) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Feeds one frame of the pad: whether one is connected, its name (read it only when the connection changes) and its left stick.</summary>
    public void SetPad(bool connected, string name, Vector2 stick)
    {
        PadDisconnected = PadConnected && !connected;
        PadConnected = connected;
        PadName = connected ? name : string.Empty;
        PadStick = connected ? stick : Vector2.Zero;
        if (connected && stick.LengthSquared() > PadActivityThreshold * PadActivityThreshold)
            LastDevice = InputDevice.Pad;
        if (!connected)
            Array.Clear(_padHeld);
    }

    /// <summary>Feeds one frame of a pad button's state.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        int i = (int)button;
        _padDown[i] = held && !_padHeld[i];
        _padHeld[i] = held;
        if (_padDown[i])
            LastDevice = InputDevice.Pad;
    }

    public bool GetPadButton(PadButton button) => _padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => _padDown[(int)button];

    /// <summary>Like <see cref="ConsumeKeyDown"/>, for a pad button.</summary>
    public bool ConsumePadButtonDown(PadButton button)
    {
        int i = (int)button;
        if (!_padDown[i])
            return false;
        _padDown[i] = false;
        return true;
    }

    /// <summary>Feeds one frame of pointer input. Down/up are derived from the held flag.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        // A pointer that moved or pressed takes the prompts back from the pad and keys.
        if (held || Vector2.DistanceSquared(position, PointerPosition) > 4f)
            LastDevice = InputDevice.Mouse;
        PointerDown = held && !PointerHeld;
        PointerUp = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>Feeds one frame of a key's state.</summary>
    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        _down[i] = held && !_held[i];
        _held[i] = held;
        if (_down[i])
            LastDevice = InputDevice.Keyboard;
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>
    /// True once for a key that went down in this frame: whoever handles it takes it, so a key
    /// closes the topmost popup and nothing below it sees the same press.
    /// </summary>
    public bool ConsumeKeyDown(Key key)
    {
        int i = (int)key;
        if (!_down[i])
            return false;
        _down[i] = false;
        return true;
    }

    /// <summary>Clears the one-frame flags when no new sample arrives (used after the frame ran).</summary>
    public void ClearFrameFlags()
    {
        PointerDown = false;
        PointerUp = false;
        PadDisconnected = false;
        Array.Clear(_down);
        Array.Clear(_padDown);
    }
}
