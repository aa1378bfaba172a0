using System.Numerics;

namespace Bowline.Engine.UI;

/// <summary>
/// Lines up its active children left to right inside its rect, with padding and spacing, aligned
/// as <see cref="ChildAlignment"/> says. Children keep their own size unless the group controls
/// it (equal shares of the width, the full inner height). It lays out every late update (cheap,
/// and it catches every change of children or size); <see cref="LayoutNow"/> does it at once.
/// Laid-out children get both anchors at the group's bottom-left corner.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    public void LayoutNow()
    {
        RectTransform? self = GetComponent<RectTransform>();
        if (self == null)
            return;
        Vector2 size = self.GetSize();

        // Children of a plain group are sized from its rectangle directly, not by walking up to the canvas per child.
        bool plainParent = GetComponent<Canvas>() == null;
        Transform t = Transform;
        int count = 0;
        float contentWidth = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is { } child)
            {
                count++;
                contentWidth += ChildSize(child, size, plainParent).X;
            }
        }

        if (count == 0)
            return;
        float innerWidth = size.X - Padding.Horizontal;
        float innerHeight = size.Y - Padding.Vertical;
        float share = (innerWidth - Spacing * (count - 1)) / count;
        if (ControlChildWidth)
            contentWidth = share * count;
        contentWidth += Spacing * (count - 1);

        float x = Padding.Left + (innerWidth - contentWidth) * ChildAlignment.Horizontal();
        float v = ChildAlignment.Vertical();
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is not { } child)
                continue;
            Vector2 childSize = ChildSize(child, size, plainParent);
            float w = ControlChildWidth ? share : childSize.X;
            float h = ControlChildHeight ? innerHeight : childSize.Y;
            float y = Padding.Bottom + (innerHeight - h) * v;
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.Zero;
            child.SizeDelta = new Vector2(w, h);
            child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, y + child.Pivot.Y * h);
            x += w + Spacing;
        }
    }

    private static Vector2 ChildSize(RectTransform child, Vector2 groupSize, bool plainParent) =>
        plainParent && child.GetComponent<Canvas>() == null ? child.SizeInParentOf(groupSize) : child.GetSize();

    private static RectTransform? LayoutChild(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;

    protected internal override void LateUpdate() => LayoutNow();
}
