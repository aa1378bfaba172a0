using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>A floating text on the screen canvas.</summary>
public sealed class FadingNotificationItemUI : FadingNotificationItemBase
{
    public Text? text;
    public CanvasGroup? canvasGroup;

    private RectTransform? _rectTransform;

    public override CreationSpace Space => CreationSpace.UI;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnUpdate(float motionFactor)
    {
        if (canvasGroup != null)
            canvasGroup.Alpha = 1f - motionFactor;
        Vector3 p = _from + (_to - _from) * motionFactor;
        RectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    [SuppressMessage("Naming", "CA1725", Justification = "`text` is this item's public text field.")]
    protected override void PostStartNotification(string value)
    {
        text?.SetText(value);
        if (canvasGroup != null)
            canvasGroup.Alpha = 1f;
        RectTransform.AnchoredPosition = new Vector2(_from.X, _from.Y);
    }

    public static ObjectTemplate CreateTemplate(float motionDuration = 0.8f) =>
        ObjectTemplate.FromFactory("FadingNotificationItemUI", world =>
        {
            var go = new GameObject("FadingNotificationItemUI", world);
            RectTransform rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(400f, 80f);
            CanvasGroup group = go.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            Text label = go.AddComponent<Text>();
            label.FontSize = 52f;
            label.Bold = true;
            label.Color = GameColors.UiText;
            label.OutlineColor = GameColors.UiTextDark;
            label.OutlineWidth = 3f;
            FadingNotificationItemUI item = go.AddComponent<FadingNotificationItemUI>();
            item.text = label;
            item.canvasGroup = group;
            item.motionDuration = motionDuration;
            item.motionCurve = GameCurves.CreateEaseOut();
            return go;
        });
}
