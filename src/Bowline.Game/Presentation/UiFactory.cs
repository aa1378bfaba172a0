/*
 * Builds the screens' widgets in code, with no state between calls beyond two shared colours. Each
 * builder that makes an object creates it under the given parent, puts a RectTransform on it
 * first, then the components that draw or react, and returns the component a caller goes on to
 * configure. Rect underlies images and labels; Button and IconToggle layer those into a face with
 * shadow, icon and text, while Panel starts from Stretch. Images ignore raycasts until a builder
 * turns them on for the face that takes the press.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>Small builders for the screens: rectangles, rounded panels, bold labels and the game's chunky buttons.</summary>
public static class UiFactory
{
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    public static readonly Color ButtonEdge = Color.FromBytes(200, 120, 10);

    /// <summary>
    /// With no pivot given the centre is used, so position places the rectangle's middle relative
    /// to the anchor; the icon and label arithmetic in Button counts on that.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        // A sprite keeps its own proportions inside the box, while a plain colour fill has none to
        // keep.
        image.PreserveAspect = sprite != null;
        // Off by default so that decoration does not catch presses meant for what lies under it; a
        // face that is to be pressed has to switch it on afterwards.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0f)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        Text text = rect.GameObject.AddComponent<Text>();
        text.SetText(value);
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color ?? GameColors.UiText;
        text.Alignment = alignment;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = outline;
        text.AutoSize = true;
        return text;
    }

    public static void AddShadow(Image image, Vector2 distance, Color? color = null)
    {
        ShadowDoubleColor shadow = image.GameObject.AddComponent<ShadowDoubleColor>();
        shadow.EffectDistance = distance;
        shadow.EffectColor = color ?? ShadowColor;
    }

    /// <summary>A big rounded button in the button colour, with a darker lip, a drop shadow, an optional icon and a label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, Sprite? icon = null, float fontSize = 56f)
    {
        // The corner radius follows the height, so buttons of different sizes keep the same look:
        // a height of 100 gives a radius of 30.
        Image face = Image(parent, name, anchor, position, size, color ?? GameColors.UiButton, null, size.Y * 0.3f);
        face.RaycastTarget = true;
        face.OutlineColor = ButtonEdge;
        face.OutlineWidth = 5f;
        AddShadow(face, new Vector2(0f, -10f));
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        face.GameObject.AddComponent<GenericButton>();

        // A lighter band across the top reads as a glossy, pressable face.
        Image gloss = Image(face.Transform, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, -size.Y * 0.2f), new Vector2(size.X - 24f, size.Y * 0.28f), Color.White.WithAlpha(0.18f), null, size.Y * 0.14f);
        // For a height of 100 the band is 28 tall and centred 20 below the top edge, so it covers
        // 6 to 34, with 12 left free at either side.
        gloss.RaycastTarget = false;

        // The label's box starts right of the icon, so a label grown by a larger text size never runs under it.
        float textLeft = 15f;
        if (icon != null)
        {
            float iconSize = size.Y * 0.62f;
            // With no text to share the face with, the icon goes in the middle; otherwise it moves
            // to the left edge and pushes the label's start along.
            if (string.IsNullOrEmpty(label))
            {
                Image(face.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize), Color.White, icon);
            }
            else
            {
                Image(face.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(iconSize, iconSize), Color.White, icon);
                // Icon centre plus half its width plus a gap of 6: for a height of 100 that is 55
                // + 31 + 6 = 92.
                textLeft = size.Y * 0.55f + iconSize * 0.5f + 6f;
            }
        }

        // The box runs from textLeft to 15 short of the right edge. It is placed by its centre, so
        // it shifts by half of what the icon added on the left: at width 400 and textLeft 92 it is
        // 293 wide, shifted 38.5, and covers 92 to 385. Without an icon the shift is 0.
        if (!string.IsNullOrEmpty(label))
            Label(face.Transform, "Label", label, new Vector2(0.5f, 0.5f), new Vector2((textLeft - 15f) * 0.5f, 2f), new Vector2(size.X - textLeft - 15f, size.Y - 16f), fontSize, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
        return button;
    }

    /// <summary>A round icon toggle: the on icon while on, the off icon while off.</summary>
    public static Toggle IconToggle(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Sprite onIcon, Sprite offIcon, string caption)
    {
        // A radius of half the side turns the square into a circle.
        Image face = Image(parent, name, anchor, position, new Vector2(size, size), GameColors.UiButton, null, size * 0.5f);
        face.RaycastTarget = true;
        face.OutlineColor = ButtonEdge;
        face.OutlineWidth = 5f;
        AddShadow(face, new Vector2(0f, -8f));
        Image icon = Image(face.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.White, offIcon);
        Toggle toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = icon;
        // Starts on without raising the change event, so building a screen does not look like a
        // player's press.
        toggle.SetIsOnWithoutNotify(true);
        ImageToggle imageToggle = face.GameObject.AddComponent<ImageToggle>();
        // The off icon is already the icon image's own sprite, so just the on icon is handed over.
        imageToggle.selectedSprite = onIcon;
        // The caption is a sibling of the face, not its child, so moving or hiding the toggle's
        // object leaves it where it is. Its centre lies 36 below the face's lower edge: 96 below
        // position for a size of 120.
        Label(parent, name + " Caption", caption, anchor, position + new Vector2(0f, -size * 0.5f - 36f), new Vector2(size * 2f, 50f), 36f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        return toggle;
    }

    /// <summary>
    /// A full-screen panel object of type <typeparamref name="T"/> with its canvas group, hidden:
    /// panels exist from the start and appear only when shown, so none flashes over another's frame.
    /// </summary>
    public static T Panel<T>(Transform parent, string name) where T : UIPanel, new()
    {
        RectTransform rect = Stretch(parent, name);
        CanvasGroup group = rect.GameObject.AddComponent<CanvasGroup>();
        // The object is not deactivated, just made transparent and deaf to input, so showing the
        // panel means setting all three values back.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // Added last, so the canvas group is already on the object when the panel component
        // arrives.
        return rect.GameObject.AddComponent<T>();
    }
}
