using Bowline.Engine;
using Bowline.Engine.Input;

namespace Bowline.Game.Replays;

/// <summary>One frame as the frame driver handed it to the world: its step time and its final input.</summary>
public struct FrameInput : IEquatable<FrameInput>
{
    public float DeltaTime;
    public float PointerX;
    public float PointerY;
    public bool PointerHeld;

    /// <summary>One bit per <see cref="Key"/> held, bit n for key n.</summary>
    public int Keys;
    public float Steer;
    public int Width;
    public int Height;
    public float Dpi;
    public bool HasFocus;
    public bool PadConnected;

    /// <summary>The pad's name as the system gives it (the prompts pick their glyphs by it); empty without a pad.</summary>
    public string PadName;
    public float PadStickX;
    public float PadStickY;

    /// <summary>One bit per <see cref="PadButton"/> held, bit n for button n.</summary>
    public int PadButtons;

    /// <summary>What the world holds now, with the step it is about to take.</summary>
    public static FrameInput Capture(World world, float deltaTime)
    {
        InputState input = world.Input;
        int keys = 0;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.GetKey((Key)k))
                keys |= 1 << k;
        }

        int buttons = 0;
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            if (input.GetPadButton((PadButton)b))
                buttons |= 1 << b;
        }

        return new FrameInput
        {
            DeltaTime = deltaTime,
            PointerX = input.PointerPosition.X,
            PointerY = input.PointerPosition.Y,
            PointerHeld = input.PointerHeld,
            Keys = keys,
            Steer = input.SteerAxis,
            Width = world.Screen.Width,
            Height = world.Screen.Height,
            Dpi = world.Screen.Dpi,
            HasFocus = input.HasFocus,
            PadConnected = input.PadConnected,
            PadName = input.PadName,
            PadStickX = input.PadStick.X,
            PadStickY = input.PadStick.Y,
            PadButtons = buttons,
        };
    }

    /// <summary>Writes this frame's input into the world in the order the window's sample does (the last device used follows it).</summary>
    public readonly void Apply(World world)
    {
        InputState input = world.Input;
        input.SetPointer(new System.Numerics.Vector2(PointerX, PointerY), PointerHeld);
        for (int k = 1; k < (int)Key.Count; k++)
            input.SetKey((Key)k, (Keys & (1 << k)) != 0);
        input.SetPad(PadConnected, PadName ?? string.Empty, new System.Numerics.Vector2(PadStickX, PadStickY));
        for (int b = 1; b < (int)PadButton.Count; b++)
            input.SetPadButton((PadButton)b, (PadButtons & (1 << b)) != 0);
        input.SteerAxis = Steer;
        input.HasFocus = HasFocus;
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.Screen.Dpi = Dpi;
    }

    public readonly bool Equals(FrameInput other) =>
        BitConverter.SingleToInt32Bits(DeltaTime) == BitConverter.SingleToInt32Bits(other.DeltaTime) &&
        BitConverter.SingleToInt32Bits(PointerX) == BitConverter.SingleToInt32Bits(other.PointerX) &&
        BitConverter.SingleToInt32Bits(PointerY) == BitConverter.SingleToInt32Bits(other.PointerY) &&
        PointerHeld == other.PointerHeld && Keys == other.Keys &&
        BitConverter.SingleToInt32Bits(Steer) == BitConverter.SingleToInt32Bits(other.Steer) &&
        Width == other.Width && Height == other.Height &&
        BitConverter.SingleToInt32Bits(Dpi) == BitConverter.SingleToInt32Bits(other.Dpi) &&
        HasFocus == other.HasFocus && PadConnected == other.PadConnected &&
        string.Equals(PadName ?? string.Empty, other.PadName ?? string.Empty, StringComparison.Ordinal) &&
        BitConverter.SingleToInt32Bits(PadStickX) == BitConverter.SingleToInt32Bits(other.PadStickX) &&
        BitConverter.SingleToInt32Bits(PadStickY) == BitConverter.SingleToInt32Bits(other.PadStickY) &&
        PadButtons == other.PadButtons;

    public override readonly bool Equals(object? obj) => obj is FrameInput f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(DeltaTime, PointerX, PointerY, Keys, Width, Height);

    public static bool operator ==(FrameInput a, FrameInput b) => a.Equals(b);

    public static bool operator !=(FrameInput a, FrameInput b) => !a.Equals(b);
}
