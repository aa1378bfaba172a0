namespace Bowline.Desktop.Input;

/// <summary>
/// Keeps every press and release of the pointer's button between two samples, so each shows
/// for at least one frame: a click whose press and release both land between two frames (a
/// touchpad tap, a quick click at a low frame rate) still goes down in one frame and up in the
/// next. Allocation-free; a burst longer than its ring keeps the earliest changes and the
/// button's last state.
/// </summary>
public sealed class PointerButtonLatch
{
    private const int Capacity = 8;

    private readonly bool[] _pending = new bool[Capacity];
    private int _head;
    private int _count;

    /// <summary>The button's state after the last recorded change.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Whether any change has been recorded (the window reports its button changes here).</summary>
    public bool IsFed { get; private set; }

    /// <summary>A press (true) or release (false) as the window reported it.</summary>
    public void Record(bool down)
    {
        IsFed = true;

        // The newest pending change is always the current state, so only real changes queue.
        if (down == IsDown)
            return;
        IsDown = down;
        if (_count == Capacity)
        {
            // Full: the newest slot follows the latest state, so the button never stays stuck.
            _pending[(_head + _count - 1) % Capacity] = down;
            return;
        }

        _pending[(_head + _count) % Capacity] = down;
        _count++;
    }

    /// <summary>The held state for the next frame: the oldest change not yet shown, else the current state.</summary>
    public bool Next()
    {
        if (_count == 0)
            return IsDown;
        bool held = _pending[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return held;
    }
}
