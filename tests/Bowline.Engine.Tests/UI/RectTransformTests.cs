/*
 * Checks the rectangles that RectTransform computes from anchors, pivot, position, size, scale and
 * rotation, and those that HorizontalLayoutGroup assigns to children. Each test builds a fresh
 * world and canvas through UiFixture, arranges a small hierarchy, and compares the resolved world
 * rect or angle with numbers worked out by hand. The default canvas is 1000 by 1000 units with its
 * origin at the bottom left and y pointing up, which the expected values depend on.
 */
using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus SizeDelta, and the lower-left corner is
    /// the anchor point plus the position minus pivot times size. In the first case x is 500 + 10 -
    /// 0.5 * 100 = 460 and y is 500 + 20 - 0.5 * 50 = 495. In the stretched case the width is 1000
    /// - 20 = 980, and centring it leaves 10 on the left.
    /// </summary>
    [Theory]
    // Point anchor in the centre, centred pivot: the pivot sits at centre + anchored position.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 460f, 495f, 100f, 50f)]
    // Bottom-left corner anchor with a bottom-left pivot.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 10f, 10f, 5f, 5f, 10f, 10f)]
    // Top-right corner anchor, top-right pivot, pulled inwards.
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 890f, 890f, 100f, 100f)]
    // Stretched over the whole parent, shrunk by 10 left/right and 20 top/bottom.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 980f, 960f)]
    // Stretched across the top edge as a 100-high bar with its pivot at the top.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 0f, 900f, 1000f, 100f)]
    public void AnchorsPivotAndSizeGiveTheCanvasRect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        var go = new GameObject("Panel", canvas.Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY));
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        UiFixture.AssertRect(new Rect(x, y, w, h), rt.GetWorldRect());
    }

    [Fact]
    public void NestedRectsResolveThroughTheParentChainAndStretchHelper()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        RectTransform panel = UiFixture.AddRect(world, canvas.Transform, "Panel", 100f, 100f, 200f, 200f);

        // A bar along the bottom of the panel, 20 high.
        var barGo = new GameObject("Bar", panel.Transform);
        RectTransform bar = barGo.AddComponent<RectTransform>();
        bar.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, 20f);
        // The anchors span the panel's full width, so a zero SizeDelta.X keeps all 200 units,
        // while y has no span and takes its 20 straight from SizeDelta. The bottom pivot puts the
        // bar on the panel's lower edge at y 100.
        UiFixture.AssertRect(new Rect(100f, 100f, 200f, 20f), bar.GetWorldRect());

        // An inset fill inside the bar, with a pivot that is not centred.
        var fillGo = new GameObject("Fill", bar.Transform);
        RectTransform fill = fillGo.AddComponent<RectTransform>();
        fill.Pivot = new Vector2(0f, 1f);
        fill.Stretch(left: 10f, right: 30f, top: 2f, bottom: 4f);
        // Stretch has to give the insets whatever the pivot is: x is 100 + 10, y is 100 + 4, the
        // width is 200 - 10 - 30 = 160 and the height is 20 - 2 - 4 = 14.
        UiFixture.AssertRect(new Rect(110f, 104f, 160f, 14f), fill.GetWorldRect());

        // An object between them without a rect is see-through.
        var holder = new GameObject("Holder", panel.Transform);
        RectTransform inner = UiFixture.AddRect(world, holder.Transform, "Inner", 10f, 10f, 5f, 5f);
        // Inner is resolved against the panel, the nearest ancestor that has a rect, so its corner
        // is 100 + 10 on both axes.
        UiFixture.AssertRect(new Rect(110f, 110f, 5f, 5f), inner.GetWorldRect());
    }

    [Fact]
    public void LocalScaleScalesTheRectAndItsChildrenAroundThePivot()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        var go = new GameObject("Button", canvas.Transform);
        RectTransform button = go.AddComponent<RectTransform>();
        button.SizeDelta = new Vector2(100f, 100f);
        // Neither anchors nor pivot are set on the button, so the expected numbers also fix the
        // defaults at the centre. Unscaled it would cover 450 to 550; halving about its centre at
        // 500 leaves 475 to 525.
        go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var labelGo = new GameObject("Label", go.Transform);
        RectTransform label = labelGo.AddComponent<RectTransform>();
        label.Stretch();
        var dotGo = new GameObject("Dot", go.Transform);
        RectTransform dot = dotGo.AddComponent<RectTransform>();
        dot.SetAnchors(Vector2.One);
        dot.SizeDelta = new Vector2(20f, 20f);

        UiFixture.AssertRect(new Rect(475f, 475f, 50f, 50f), button.GetWorldRect());
        UiFixture.AssertRect(new Rect(475f, 475f, 50f, 50f), label.GetWorldRect());
        // The dot is centred on the button's scaled top-right corner at 525, and its 20 units
        // shrink to 10, so it starts at 525 - 5 = 520.
        UiFixture.AssertRect(new Rect(520f, 520f, 10f, 10f), dot.GetWorldRect());
        // The dot has no scale of its own; the 0.5 comes from its parent.
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.GetWorldScale());
    }

    [Fact]
    public void RectsUseCanvasUnitsNotPixels()
    {
        using World world = UiFixture.NewWorld(2000, 1000);
        Canvas canvas = UiFixture.AddCanvas(world);
        // Replaces the value the fixture took from the screen. Screen and reference share the 2:1
        // shape, so the factor is 2 on both axes and the result does not depend on which axis the
        // canvas matches.
        canvas.ReferenceResolution = new Vector2(1000f, 500f);
        var go = new GameObject("Full", canvas.Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Stretch();

        UiFixture.AssertRect(new Rect(0f, 0f, 1000f, 500f), rt.GetWorldRect());
        UiFixture.AssertRect(new Rect(0f, 0f, 2000f, 1000f), canvas.CanvasToScreen(rt.GetWorldRect()));
    }

    /// <summary>
    /// Padding leaves 390 of the row's 400 units. Three active children with two gaps need 3 * 100
    /// + 2 * 10 = 320, so 70 are spare: the first child starts at 5, 5 + 35 = 40 or 5 + 70 = 75.
    /// Vertically 200 - 100 = 100 are spare, and since y points up, the upper alignment gives y 100
    /// and the lower one 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 5f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 50f)]
    [InlineData(TextAnchor.LowerRight, 75f, 0f)]
    public void HorizontalLayoutPlacesActiveChildrenLeftToRight(TextAnchor alignment, float firstX, float y)
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        RectTransform row = UiFixture.AddRect(world, canvas.Transform, "Row", 0f, 0f, 400f, 200f);
        HorizontalLayoutGroup layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(5f, 5f, 0f, 0f);
        layout.Spacing = 10f;
        layout.ChildAlignment = alignment;
        var children = new RectTransform[4];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = new GameObject($"Item{i}", row.Transform).AddComponent<RectTransform>();
            children[i].SizeDelta = new Vector2(100f, 100f);
        }

        // Must happen before the layout pass, which is run directly here instead of through a
        // world step.
        children[2].GameObject.SetActive(false);
        layout.LayoutNow();

        // The hidden child takes neither a slot nor a gap, so the fourth child stands at two
        // strides of 110, not three. NaN marks the entry that the loop skips.
        float[] expectedX = [firstX, firstX + 110f, float.NaN, firstX + 220f];
        for (int i = 0; i < children.Length; i++)
        {
            if (i == 2)
                continue;
            UiFixture.AssertRect(new Rect(expectedX[i], y, 100f, 100f), children[i].GetWorldRect());
        }
    }

    [Fact]
    public void HorizontalLayoutCanControlChildSizes()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        RectTransform row = UiFixture.AddRect(world, canvas.Transform, "Row", 0f, 0f, 320f, 60f);
        HorizontalLayoutGroup layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new RectOffset(0f, 0f, 5f, 5f);
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        RectTransform a = new GameObject("A", row.Transform).AddComponent<RectTransform>();
        RectTransform b = new GameObject("B", row.Transform).AddComponent<RectTransform>();

        // Here the layout has to run as part of an ordinary frame, without a call to LayoutNow.
        world.Step(0.016f);

        // The children set no size of their own. The width left after one gap is shared equally,
        // (320 - 10) / 2 = 155, the height is 60 - 5 - 5 = 50, and the second child starts at 155
        // + 10 = 165.
        UiFixture.AssertRect(new Rect(0f, 5f, 155f, 50f), a.GetWorldRect());
        UiFixture.AssertRect(new Rect(165f, 5f, 155f, 50f), b.GetWorldRect());
    }

    /// <summary>
    /// Parent and child angles are added and brought back to a signed angle within half a turn: 170
    /// + 30 = 200 becomes -160, and 720 - 5 = 715 loses two full turns and becomes -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 15f, 45f)]
    [InlineData(-15f, 0f, -15f)]
    [InlineData(170f, 30f, -160f)]
    [InlineData(720f, -5f, -5f)]
    public void TurnsAboutTheViewAxisAddUpOverTheParentChain(float parentDegrees, float childDegrees, float expected)
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        var parent = new GameObject("Parent", canvas.Transform);
        parent.AddComponent<RectTransform>();
        parent.Transform.LocalRotation = Bowline.Engine.Mathematics.Quat.AngleAxis(parentDegrees, Vector3.UnitZ);
        var child = new GameObject("Child", parent.Transform);
        RectTransform rt = child.AddComponent<RectTransform>();
        rt.Transform.LocalRotation = Bowline.Engine.Mathematics.Quat.AngleAxis(childDegrees, Vector3.UnitZ);

        Assert.Equal(expected, rt.GetWorldRotationDegrees(), 3);
    }
}
