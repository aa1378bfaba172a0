using Bowline.Engine.Input;

namespace Bowline.Game.Presentation;

/// <summary>Whose button names the prompts show: the keyboard's, or an Xbox-style or PlayStation-style pad's.</summary>
public enum GlyphStyle
{
    KeyboardMouse = 0,
    Xbox,
    PlayStation,
}

/// <summary>The glyph style of the device the player used last; a pad's style comes from its name.</summary>
public static class GlyphStyles
{
    public static GlyphStyle Of(InputState input) =>
        input.LastDevice == InputDevice.Pad && input.PadConnected ? OfPad(input.PadName) : GlyphStyle.KeyboardMouse;

    /// <summary>Sony's pads (which often report only "Wireless Controller") show PlayStation shapes; every other pad shows Xbox letters.</summary>
    public static GlyphStyle OfPad(string padName)
    {
        ReadOnlySpan<char> n = padName.AsSpan();
        if (n.Contains("PlayStation", StringComparison.OrdinalIgnoreCase) || n.Contains("DualShock", StringComparison.OrdinalIgnoreCase)
            || n.Contains("DualSense", StringComparison.OrdinalIgnoreCase) || n.Contains("Sony", StringComparison.OrdinalIgnoreCase)
            || n.Contains("PS4", StringComparison.OrdinalIgnoreCase) || n.Contains("PS5", StringComparison.OrdinalIgnoreCase)
            || n.Equals("Wireless Controller", StringComparison.OrdinalIgnoreCase))
            return GlyphStyle.PlayStation;
        return GlyphStyle.Xbox;
    }
}
