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
        Transform t = Transform;
        int count = 0;
        float contentWidth = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is { } child)
            {
                count++;
                contentWidth += child.GetSize().X;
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
            Vector2 childSize = child.GetSize();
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

    private static RectTransform? LayoutChild(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;

    protected internal override void LateUpdate() => LayoutNow();
}
