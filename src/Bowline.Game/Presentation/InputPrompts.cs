using Bowline.Engine.Input;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// The words of the on-screen prompts in the style of the device used last: the bound key's name
/// for the keyboard and mouse, the bound button as an Xbox-style pad letters it, or as a
/// PlayStation-style pad shapes it, each in its face colour.
/// </summary>
public static class InputPrompts
{
    public const string PadStartHintStart = "Use the left stick to steer - press ";
    public const string PadStartHintEnd = " to start";

    /// <summary>The bound key or button of <paramref name="action"/>, as plain text.</summary>
    public static string NameOf(ControlAction action, GlyphStyle style, ControlBindings bindings) =>
        style == GlyphStyle.KeyboardMouse
            ? ControlBindings.NameOf(bindings.KeyOf(action))
            : ControlBindings.NameOf(bindings.ButtonOf(action), style == GlyphStyle.PlayStation);

    /// <summary>The bound key or button of <paramref name="action"/> as a coloured glyph for rich text.</summary>
    public static string GlyphOf(ControlAction action, GlyphStyle style, ControlBindings bindings) =>
        style == GlyphStyle.KeyboardMouse
            ? "<color=#FFE082>[" + ControlBindings.NameOf(bindings.KeyOf(action)) + "]</color>"
            : GlyphOf(bindings.ButtonOf(action), style);

    /// <summary>A pad button as a coloured glyph for rich text.</summary>
    public static string GlyphOf(PadButton button, GlyphStyle style) =>
        "<color=" + FaceColour(button, style) + ">" + ControlBindings.NameOf(button, style == GlyphStyle.PlayStation) + "</color>";

    /// <summary>The menu's line under START, in plain words (it is typed out a letter at a time).</summary>
    public static string StartHint(GlyphStyle style, ControlBindings bindings) =>
        style == GlyphStyle.KeyboardMouse
            ? MenuPanel.StartHint
            : PadStartHintStart + NameOf(ControlAction.Confirm, style, bindings) + PadStartHintEnd;

    public static string PauseLegend(GlyphStyle style, ControlBindings bindings) =>
        Legend(style, bindings, "Select", ControlAction.Back, "Resume");

    public static string QuitLegend(GlyphStyle style, ControlBindings bindings) =>
        Legend(style, bindings, "Select", ControlAction.Back, "Back");

    public static string ControlsLegend(GlyphStyle style, ControlBindings bindings) =>
        Legend(style, bindings, "Rebind", ControlAction.Back, "Close");

    private static string Legend(GlyphStyle style, ControlBindings bindings, string confirmWord, ControlAction second, string secondWord) =>
        GlyphOf(ControlAction.Confirm, style, bindings) + " " + confirmWord + "    " + GlyphOf(second, style, bindings) + " " + secondWord;

    // The face colours pads print on their buttons; shapes and letters read without them too.
    private static string FaceColour(PadButton button, GlyphStyle style)
    {
        bool ps = style == GlyphStyle.PlayStation;
        return button switch
        {
            PadButton.South => ps ? "#7FA8F0" : "#66BB6A",
            PadButton.East => ps ? "#F0787A" : "#EF5350",
            PadButton.West => ps ? "#E59AD8" : "#42A5F5",
            PadButton.North => ps ? "#5FD3B0" : "#FFCA28",
            _ => "#E0E6EE",
        };
    }
}
