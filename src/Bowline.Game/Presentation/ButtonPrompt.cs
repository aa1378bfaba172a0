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

    /// <summary>The button the badge rides, its label and its gloss band: they widen with the text size and the label keeps clear of the badge.</summary>
    public RectTransform? face;
    public Text? label;
    public RectTransform? gloss;

    /// <summary>How much of a larger text size the button's width follows.</summary>
    public const float WidthFollowsText = 0.5f;

    /// <summary>How much of a larger text size the badge follows; it grows down and left, into its own button.</summary>
    public const float BadgeFollowsText = 0.6f;

    private Vector2 _faceSize;
    private Vector2 _labelPosition;
    private Vector2 _labelSize;
    private Vector2 _glossSize;
    private float _baseBadge;
    private float _textScale = -1f;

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
        prompt.face = face;
        prompt._faceSize = size;
        prompt._baseBadge = d;
        for (int i = 0; i < face.Transform.ChildCount; i++)
        {
            GameObject child = face.Transform.GetChild(i).GameObject;
            if (child.Name == "Label")
                prompt.label = child.GetComponent<Text>();
            else if (child.Name == "Gloss")
                prompt.gloss = child.GetComponent<RectTransform>();
        }

        if (prompt.label != null)
        {
            prompt._labelPosition = prompt.label.RectTransform.AnchoredPosition;
            prompt._labelSize = prompt.label.RectTransform.SizeDelta;
        }

        if (prompt.gloss != null)
            prompt._glossSize = prompt.gloss.SizeDelta;
        return prompt;
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        GlyphStyle style = GlyphStyles.Of(World.Input);
        ControlBindings bindings = ControlBindings.Of(World);
        float textScale = AccessibilitySettings.Of(World).TextScale;
        if ((style == Shown && bindings.Version == _bindingsVersion && textScale == _textScale) || badge == null || glyph == null)
            return;
        Shown = style;
        _bindingsVersion = bindings.Version;
        _textScale = textScale;
        RectTransform rect = badge.RectTransform;
        // The glyph's font follows the text size through the canvas; the badge grows with it.
        float baseD = _baseBadge > 0f ? _baseBadge : rect.SizeDelta.Y;
        float d = baseD * (1f + MathF.Max(0f, textScale - 1f) * BadgeFollowsText);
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
                glyph.FontSize = baseD * 0.62f;
                glyph.OutlineWidth = 2f;
                break;
            case GlyphStyle.PlayStation:
                badge.Color = PlayStationBlue;
                badge.CornerRadius = d * 0.5f;
                rect.SizeDelta = new Vector2(d, d);
                glyph.Color = Color.White;
                glyph.FontSize = baseD * 0.8f;
                glyph.OutlineWidth = 2f;
                break;
            default:
                badge.Color = KeyCapGrey;
                badge.CornerRadius = d * 0.2f;
                rect.SizeDelta = new Vector2(d * 1.7f, d);
                glyph.Color = GameColors.UiTextDark;
                glyph.FontSize = baseD * 0.42f;
                glyph.OutlineWidth = 0f;
                break;
        }

        glyph.RectTransform.SizeDelta = new Vector2(rect.SizeDelta.X * 0.9f, d * 0.8f);
        // Over the button's top-right corner; a larger badge keeps its top and right edge there.
        rect.AnchoredPosition = new Vector2(-rect.SizeDelta.X * 0.5f + baseD * 0.55f, baseD * 0.55f - d * 0.5f);
        FitButton(textScale, rect.SizeDelta.X - baseD * 0.55f);
    }

    /// <summary>
    /// Widens the button with a larger text size and ends its label left of the badge, so the label
    /// grows where there is room and shrinks to fit where there is not, never under the badge.
    /// </summary>
    private void FitButton(float textScale, float badgeReach)
    {
        if (face == null || _faceSize.X <= 0f)
            return;
        float width = _faceSize.X * (1f + MathF.Max(0f, textScale - 1f) * WidthFollowsText);
        float grown = width - _faceSize.X;
        face.SizeDelta = new Vector2(width, _faceSize.Y);
        if (gloss != null)
            gloss.SizeDelta = new Vector2(_glossSize.X + grown, _glossSize.Y);
        if (label == null)
            return;
        float left = _labelPosition.X - _labelSize.X * 0.5f - grown * 0.5f;
        float right = MathF.Min(_labelPosition.X + _labelSize.X * 0.5f + grown * 0.5f, width * 0.5f - badgeReach - 6f);
        label.RectTransform.AnchoredPosition = new Vector2((left + right) * 0.5f, _labelPosition.Y);
        label.RectTransform.SizeDelta = new Vector2(MathF.Max(0f, right - left), _labelSize.Y);
    }
}
