using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;
using Raylib_cs;

namespace Bowline.Desktop.Input;

/// <summary>
/// Feeds a world's input model from the window once per frame, before the world steps: the mouse
/// as the primary pointer (bottom-left pixels), the keys the game reads, the first gamepad (its
/// name, buttons and left stick), the stick's sideways steer (the game adds the bound keys and
/// buttons), the window's focus, and the screen's size and density.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Stick travel ignored around the centre, so a resting pad does not drift.</summary>
    public const float StickDeadZone = InputState.StickDeadZone;

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };

    private bool _padWasAvailable;
    private string _padName = string.Empty;

    private static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null),
        (Key.F2, KeyboardKey.F2, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.F, KeyboardKey.F, KeyboardKey.Null),
        (Key.G, KeyboardKey.G, KeyboardKey.Null),
        (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.I, KeyboardKey.I, KeyboardKey.Null),
        (Key.J, KeyboardKey.J, KeyboardKey.Null),
        (Key.K, KeyboardKey.K, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.N, KeyboardKey.N, KeyboardKey.Null),
        (Key.O, KeyboardKey.O, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.T, KeyboardKey.T, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null),
        (Key.V, KeyboardKey.V, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.Y, KeyboardKey.Y, KeyboardKey.Null),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.Digit0, KeyboardKey.Zero, KeyboardKey.Null),
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Null),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Null),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Null),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Null),
        (Key.Digit5, KeyboardKey.Five, KeyboardKey.Null),
        (Key.Digit6, KeyboardKey.Six, KeyboardKey.Null),
        (Key.Digit7, KeyboardKey.Seven, KeyboardKey.Null),
        (Key.Digit8, KeyboardKey.Eight, KeyboardKey.Null),
        (Key.Digit9, KeyboardKey.Nine, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
        (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
    };

    private readonly bool[] _tapped = new bool[Keys.Length];
    private readonly PointerButtonLatch _button = new();
    private bool _hookTried;
    private int _dpiCheckFrame;
    private float _dpi = ScreenInfo96;

    private const float ScreenInfo96 = 96f;

    /// <summary>When false the pointer is left to someone else (the autopilot drives it).</summary>
    public bool FeedPointer { get; set; } = true;

    /// <summary>Whether every press and release reaches the game (false: only Raylib's per-frame state).</summary>
    public bool LatchesEveryClick { get; private set; }

    /// <summary>Why clicks are not latched, when they are not.</summary>
    public string? LatchUnavailableReason { get; private set; }

    public void Sample(World world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        ScreenInfo screen = world.Screen;
        screen.Width = Math.Max(1, w);
        screen.Height = Math.Max(1, h);
        if (_dpiCheckFrame-- <= 0)
        {
            _dpi = MeasureDpi();
            _dpiCheckFrame = 120;
        }

        screen.Dpi = _dpi;

        InputState input = world.Input;
        input.HasFocus = Raylib.IsWindowFocused();
        if (FeedPointer)
        {
            Vector2 m = Raylib.GetMousePosition();
            // Mouse coordinates are in window units; rendering may be in more pixels on a dense screen.
            float kx = sw > 0 ? w / (float)sw : 1f, ky = sh > 0 ? h / (float)sh : 1f;
            input.SetPointer(new Vector2(m.X * kx, h - m.Y * ky), PointerHeld());
        }

        // A tap shorter than a frame is pressed and released between two samples, so the held
        // state never shows it; the window's queue of pressed keys still does.
        Array.Clear(_tapped);
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                if ((int)Keys[i].A == pressed || (Keys[i].B != KeyboardKey.Null && (int)Keys[i].B == pressed))
                    _tapped[i] = true;
            }
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            (Key key, KeyboardKey a, KeyboardKey b) = Keys[i];
            bool held = _tapped[i] || Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
            input.SetKey(key, held);
        }

        SamplePad(input);
        // The stick's share; the game adds the keys and buttons the player bound to steering.
        input.SteerAxis = SteerFrom(false, false, input.PadStick.X);
    }

    /// <summary>Points the window's button hook at this input again at the next sample (another part of the window had it).</summary>
    public void ReclaimPointer() => _hookTried = false;

    private bool PointerHeld()
    {
        if (!_hookTried)
        {
            _hookTried = true;
            LatchesEveryClick = MouseButtonHook.TryInstall(_button, out string? reason);
            LatchUnavailableReason = reason;
        }

        // Each change the window heard shows for a frame, so a press and release between two
        // samples still go down in one frame and up in the next.
        if (LatchesEveryClick)
            return _button.Next();

        // Without the hook a click quicker than a frame leaves no trace in Raylib's state, unless
        // it was still pressed at the sample; then it counts as held for this frame.
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        return held || Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    /// <summary>Keys give full steer; otherwise the stick beyond its dead zone, rescaled to start at 0.</summary>
    public static float SteerFrom(bool left, bool right, float stickX) => InputState.SteerFrom(left, right, stickX);

    private void SamplePad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        // The name is a new string per call: read it only when a pad arrives.
        if (available && !_padWasAvailable)
            _padName = Raylib.GetGamepadName_(0) ?? string.Empty;
        _padWasAvailable = available;
        Vector2 stick = available
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        input.SetPad(available, _padName, stick);
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetPadButton(PadButtons[i].Button, available && Raylib.IsGamepadButtonDown(0, PadButtons[i].Raylib));
    }

    /// <summary>The monitor's real density when it reports a believable size, else its scale times 96, else 96.</summary>
    private static float MeasureDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mmWide = Raylib.GetMonitorPhysicalWidth(monitor);
        int pxWide = Raylib.GetMonitorWidth(monitor);
        Vector2 scale = Raylib.GetWindowScaleDPI();
        return DpiFrom(pxWide, mmWide, scale.X);
    }

    public static float DpiFrom(int monitorPixelsWide, int monitorMillimetresWide, float windowScale)
    {
        if (monitorPixelsWide > 0 && monitorMillimetresWide > 0)
        {
            float dpi = monitorPixelsWide / (monitorMillimetresWide / 25.4f);
            if (dpi >= 50f && dpi <= 600f)
                return dpi;
        }

        if (windowScale > 0.25f && windowScale < 8f && !float.IsNaN(windowScale))
            return 96f * windowScale;
        return ScreenInfo96;
    }
}
