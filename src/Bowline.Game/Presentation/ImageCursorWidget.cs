/*
 * Draws a hand that follows the pointer, with a ring that grows and fades on each press. Every
 * LateUpdate picks the open or closed hand, converts the pointer into the open hand's parent
 * space, moves all three images there and eases the hands' size and tint. One converted position
 * serves all three, so they need the same parent space and matching anchors. A press then starts
 * the ring's tween, which runs on its own.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Tweening;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>
/// A finger stand-in for screen recordings: an open hand, a closed hand while pressed and a ring
/// on each tap, following the pointer. Shown only with <c>GameConfigs.EnableCursorImage</c>; the
/// system cursor hides while it shows (the host reads <see cref="IsSystemCursorVisible"/>).
/// </summary>
public sealed class ImageCursorWidget : Behaviour
{
    public Image? cursorImageOpen;
    public Image? cursorImageClosed;
    public Image? clickImage;
    public float clickScale = 0.85f;
    /// <summary>
    /// The default equals the white used on release, so a press shows no tint until another colour
    /// is set.
    /// </summary>
    public Color clickColor = new(1f, 1f, 1f, 1f);

    private Sequence? _clickImageSequence;

    /// <summary>Whether the host should show the system cursor.</summary>
    public bool IsSystemCursorVisible { get; private set; } = true;

    public Sequence? ClickImageSequence => _clickImageSequence;

    protected override void OnEnable() => clickImage?.GameObject.SetActive(false);

    protected override void LateUpdate()
    {
        // A missing config counts as off, which hides both hands and keeps the system cursor.
        bool enabled = GameConfigs.InstanceOrNull?.EnableCursorImage ?? false;
        bool held = World.Input.PointerHeld;
        cursorImageOpen?.GameObject.SetActive(enabled && !held);
        cursorImageClosed?.GameObject.SetActive(enabled && held);
        IsSystemCursorVisible = !enabled;
        if (!enabled || cursorImageOpen == null)
            return;

        Vector2 pointer = World.Input.PointerPosition;
        // Needs a starting value because the conversion is skipped when the parent has no
        // RectTransform; the images then go to zero after the error is logged.
        Vector2 local = Vector2.Zero;
        if (cursorImageOpen.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parentRect
            || !UIUtilities.ScreenPointToLocalPointInRectangle(parentRect, pointer, out local))
        {
            World.Logger.Error($"ImageCursorWidget : ScreenPointToLocalPointInRectangle failed for position {pointer}");
        }

        SetAnchored(cursorImageOpen, local);
        SetAnchored(cursorImageClosed, local);
        SetAnchored(clickImage, local);

        // At 60 frames a second k is about 0.33; frames of 0.05 s or longer give 1 and snap
        // straight to the target.
        float k = Mathf.Clamp01(World.Time.UnscaledDeltaTime * 20f);
        float s = held ? clickScale : 1f;
        Color c = held ? clickColor : Color.White;
        Approach(cursorImageOpen, s, c, k);
        Approach(cursorImageClosed, s, c, k);

        if (World.Input.PointerDown && clickImage != null)
            PlayClick(clickImage);
    }

    private void PlayClick(Image ring)
    {
        // Stops the earlier ring first, so a quick second tap does not leave two tweens writing
        // the same scale and alpha.
        _clickImageSequence?.Kill();
        ring.GameObject.SetActive(true);
        ring.Transform.LocalScale = Vector3.One;
        ring.Color = ring.Color.WithAlpha(1f);
        Image target = ring;
        Sequence seq = World.Tweens.Sequence();
        seq.Append(World.Tweens.To(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), 0f, 0.2f));
        // Join runs the growth to 1.5 alongside the 0.2 s fade, and the callback hides the ring
        // after both.
        seq.Join(World.Tweens.To(() => target.Transform.LocalScale.X, v => target.Transform.LocalScale = new Vector3(v, v, v), 1.5f, 0.2f));
        seq.AppendCallback(() => target.GameObject.SetActive(false));
        seq.SetUpdate(true);
        _clickImageSequence = seq;
    }

    private static void SetAnchored(Image? image, Vector2 p)
    {
        if (image != null)
            image.RectTransform.AnchoredPosition = p;
    }

    /// <summary>
    /// Moves a fraction k of the remaining gap, so steps shrink: from 1 towards 0.85 with k at 0.33
    /// gives about 0.95, then 0.917.
    /// </summary>
    private static void Approach(Image? image, float scale, Color color, float k)
    {
        if (image == null)
            return;
        Vector3 current = image.Transform.LocalScale;
        image.Transform.LocalScale = Vector3.Lerp(current, new Vector3(scale, scale, scale), k);
        image.Color = Color.Lerp(image.Color, color, k);
    }
}
