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

    /// <summary>Feeds one frame of pointer input. Down/up are derived from the held flag.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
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
        Array.Clear(_down);
    }
}
