/*
 * Draws one notification as canvas text: the base class measures time and passes a motion factor
 * from 0 to 1, which sets both the position between the two end points and the opacity. Starting a
 * showing resets colour, text, opacity and position, since a pooled item still holds the state its
 * last showing ended with. SetTextColor therefore only works after the start.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>A floating text on the screen canvas.</summary>
public sealed class FadingNotificationItemUI : FadingNotificationItemBase
{
    public Text? text;
    public CanvasGroup? canvasGroup;

    private RectTransform? _rectTransform;
    private Color? _templateColor;

    public override CreationSpace Space => CreationSpace.UI;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnUpdate(float motionFactor)
    {
        // Opacity follows the curve's output, not plain time: at factor 0.25 the text has gone a
        // quarter of the way and has alpha 0.75.
        if (canvasGroup != null)
            canvasGroup.Alpha = 1f - motionFactor;
        Vector3 p = _from + (_to - _from) * motionFactor;
        RectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    public override void SetTextColor(Color color)
    {
        if (text != null)
            text.Color = color;
    }

    [SuppressMessage("Naming", "CA1725", Justification = "`text` is this item's public text field.")]
    protected override void PostStartNotification(string value)
    {
        if (text != null)
        {
            // Captured on the first showing only, before SetTextColor can run, so a one-off colour
            // never becomes the default.
            _templateColor ??= text.Color;
            text.Color = _templateColor.Value;
        }

        text?.SetText(value);
        if (canvasGroup != null)
            canvasGroup.Alpha = 1f;
        // Placed at once, so a reused item is not seen at its old end point before its next
        // update.
        RectTransform.AnchoredPosition = new Vector2(_from.X, _from.Y);
    }

    /// <summary>
    /// Drifts slowly while it is still nearly solid, then speeds up as it fades: a short message
    /// (a gate's "Damage +15") stays readable for most of its life.
    /// </summary>
    public static readonly ConfigCurve ReadThenFade = new(new Vector2(0f, 0f), new Vector2(0.6f, 0.25f), new Vector2(0.85f, 0.55f), new Vector2(1f, 1f));

    public static ObjectTemplate CreateTemplate(float motionDuration = 1.3f) =>
        ObjectTemplate.FromFactory("FadingNotificationItemUI", world =>
        {
            var go = new GameObject("FadingNotificationItemUI", world);
            RectTransform rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(1000f, 90f);
            CanvasGroup group = go.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            Text label = go.AddComponent<Text>();
            label.FontSize = 60f;
            label.Bold = true;
            label.Color = GameColors.UiText;
            label.OutlineColor = GameColors.UiTextDark;
            label.OutlineWidth = 4f;
            FadingNotificationItemUI item = go.AddComponent<FadingNotificationItemUI>();
            item.text = label;
            item.canvasGroup = group;
            item.motionDuration = motionDuration;
            // With 1.3 s, the key at time 0.6 falls at 0.78 s with motion 0.25, leaving three
            // quarters of the fade for the last 0.52 s.
            item.motionCurve = ReadThenFade;
            return go;
        });
}
