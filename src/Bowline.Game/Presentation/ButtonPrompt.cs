using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// The confirm button's glyph on a screen's main button (START, CONTINUE, RETRY, RESUME), in the
/// style of the device used last: a key cap reading Enter, a green A, or a blue cross. It changes
/// the moment the player touches the other device.
/// </summary>
public sealed class ButtonPrompt : Behaviour
{
    public static readonly Color XboxGreen = Color.FromBytes(76, 175, 80);
    public static readonly Color PlayStationBlue = Color.FromBytes(72, 118, 214);
    public static readonly Color KeyCapGrey = Color.FromBytes(236, 239, 244);

    public Image? badge;
    public Text? glyph;

    /// <summary>The style shown now; -1 before the first update.</summary>
    public GlyphStyle Shown { get; private set; } = (GlyphStyle)(-1);

    private int _bindingsVersion = -1;

    /// <summary>A badge over the top-right corner of <paramref name="button"/>.</summary>
    public static ButtonPrompt AddTo(Button button)
    {
        RectTransform face = button.GetComponent<RectTransform>()!;
        Vector2 size = face.SizeDelta;
        float d = MathF.Min(96f, size.Y * 0.62f);
        Image badge = UiFactory.Image(face.Transform, "Prompt", new Vector2(1f, 1f), new Vector2(-d * 0.35f, -d * 0.2f), new Vector2(d, d), XboxGreen, null, d * 0.5f);
        badge.OutlineColor = GameColors.UiTextDark;
        badge.OutlineWidth = 4f;
        Text glyph = UiFactory.Label(badge.Transform, "Glyph", "A", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(d * 0.9f, d * 0.8f), d * 0.62f, Color.White, true, TextAnchor.MiddleCenter, 2f);
        ButtonPrompt prompt = badge.GameObject.AddComponent<ButtonPrompt>();
        prompt.badge = badge;
        prompt.glyph = glyph;
        return prompt;
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        GlyphStyle style = GlyphStyles.Of(World.Input);
        ControlBindings bindings = ControlBindings.Of(World);
        if ((style == Shown && bindings.Version == _bindingsVersion) || badge == null || glyph == null)
            return;
        Shown = style;
        _bindingsVersion = bindings.Version;
        RectTransform rect = badge.RectTransform;
        float d = rect.SizeDelta.Y;
        glyph.SetText(style == GlyphStyle.KeyboardMouse
            ? ControlBindings.NameOf(bindings.KeyOf(ControlAction.Confirm))
            : ControlBindings.NameOf(bindings.ButtonOf(ControlAction.Confirm), style == GlyphStyle.PlayStation));
        switch (style)
        {
            case GlyphStyle.Xbox:
                badge.Color = XboxGreen;
                badge.CornerRadius = d * 0.5f;
                rect.SizeDelta = new Vector2(d, d);
                glyph.Color = Color.White;
                glyph.FontSize = d * 0.62f;
                glyph.OutlineWidth = 2f;
                break;
            case GlyphStyle.PlayStation:
                badge.Color = PlayStationBlue;
                badge.CornerRadius = d * 0.5f;
                rect.SizeDelta = new Vector2(d, d);
                glyph.Color = Color.White;
                glyph.FontSize = d * 0.8f;
                glyph.OutlineWidth = 2f;
                break;
            default:
                badge.Color = KeyCapGrey;
                badge.CornerRadius = d * 0.2f;
                rect.SizeDelta = new Vector2(d * 1.7f, d);
                glyph.Color = GameColors.UiTextDark;
                glyph.FontSize = d * 0.42f;
                glyph.OutlineWidth = 0f;
                break;
        }

        glyph.RectTransform.SizeDelta = new Vector2(rect.SizeDelta.X * 0.9f, d * 0.8f);
        // Over the button's top-right corner, clear of its label.
        rect.AnchoredPosition = new Vector2(-rect.SizeDelta.X * 0.5f + d * 0.55f, d * 0.05f);
    }
}
