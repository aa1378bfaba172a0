/*
 * Checks which control receives a pointer event when graphics overlap, are hidden or are disabled,
 * and how buttons and toggles react. Build sets up two overlapping buttons with click counters;
 * Tap feeds a press and a release through the world's input, one step each, and the event system
 * does the rest during those steps. Tests then compare the counters. Static pointer queries need
 * the world to be made current first. The toggle group test does without an event system and calls
 * Click directly.
 */
using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Selects how the theory below takes Front out of the way. It is public because a public test
    /// method has it as a parameter.
    /// </summary>
    public enum Blocker
    {
        None,
        Inactive,
        GraphicDisabled,
        NotARaycastTarget,
        GroupLetsRaycastsThrough,
        LowerCanvas,
    }

    /// <summary>
    /// Holds what Build created, along with counters that the click handlers raise. The test that
    /// receives it owns the world and has to dispose it.
    /// </summary>
    private sealed class Scene
    {
        public required World World;
        public required EventSystem Events;
        public required Canvas Canvas;
        public required Button Back;
        public required Button Front;
        public int BackClicks;
        public int FrontClicks;

        /// <summary>
        /// Press and release need a step each: input set twice before one step would leave only the
        /// released state to be seen. Different points for the two simulate dragging off or onto a
        /// control.
        /// </summary>
        public void Tap(Vector2 down, Vector2 up)
        {
            World.Input.SetPointer(down, true);
            World.Step(0.016f);
            World.Input.SetPointer(up, false);
            World.Step(0.016f);
        }
    }

    // Two overlapping buttons: Front is the later sibling, so it draws on top. They overlap on x 150..200.
    private static Scene Build()
    {
        World world = UiFixture.NewWorld();
        EventSystem events = new GameObject("EventSystem", world).AddComponent<EventSystem>();
        Canvas canvas = UiFixture.AddCanvas(world);
        // Back covers x 100..200 and Front 150..250, both on y 100..200. So (175, 150) hits both,
        // (120, 150) only Back, (230, 150) only Front and (600, 600) neither; the tests rely on
        // these points.
        Button back = UiFixture.AddButton(world, canvas.Transform, "Back", 100f, 100f, 100f, 100f);
        Button front = UiFixture.AddButton(world, canvas.Transform, "Front", 150f, 100f, 100f, 100f);
        // Created before the handlers are attached, since they capture it to raise its counters.
        var scene = new Scene { World = world, Events = events, Canvas = canvas, Back = back, Front = front };
        back.OnClick += () => scene.BackClicks++;
        front.OnClick += () => scene.FrontClicks++;
        world.Step(0.016f);
        return scene;
    }

    [Fact]
    public void ClickOnTheOverlapGoesOnlyToTheTopMostButton()
    {
        Scene s = Build();
        using World _ = s.World;
        var overlap = new Vector2(175f, 150f);
        // The pointer first hovers without pressing, so target, hover and highlight can be checked
        // before any click.
        s.World.Input.SetPointer(overlap, false);
        s.World.Step(0.016f);
        using (s.World.MakeCurrent())
        {
            Assert.True(EventSystem.IsPointerOverUI());
            Assert.Same(s.Front.GetComponent<Image>(), s.Events.CurrentRaycastTarget);
            Assert.Same(s.Front, s.Events.HoveredSelectable);
            Assert.Equal(SelectionState.Highlighted, s.Front.State);
        }

        s.Tap(overlap, overlap);

        Assert.Equal(1, s.FrontClicks);
        Assert.Equal(0, s.BackClicks);

        // The back button's own part still reaches it.
        s.Tap(new Vector2(120f, 150f), new Vector2(120f, 150f));
        Assert.Equal(1, s.BackClicks);
        Assert.Equal(1, s.FrontClicks);
    }

    [Fact]
    public void PointerOutsideEveryTargetIsNotOverUIAndClicksNothing()
    {
        Scene s = Build();
        using World _ = s.World;
        var empty = new Vector2(600f, 600f);
        s.Tap(empty, empty);
        using (s.World.MakeCurrent())
            Assert.False(EventSystem.IsPointerOverUI());
        Assert.Equal(0, s.FrontClicks + s.BackClicks);
    }

    [Fact]
    public void IsPointerOverUIFollowsThisFramesPointerEvenBeforeTheEventSystemUpdates()
    {
        Scene s = Build();
        using World _ = s.World;
        // No step follows either pointer change, so the query has to work from the current pointer
        // position; a result kept from the last step would give a stale answer.
        s.World.Input.SetPointer(new Vector2(175f, 150f), false);
        using (s.World.MakeCurrent())
        {
            Assert.True(EventSystem.IsPointerOverUI());
            s.World.Input.SetPointer(new Vector2(600f, 600f), false);
            Assert.False(EventSystem.IsPointerOverUI());
        }
    }

    [Fact]
    public void ReleasingAwayFromThePressedButtonIsNotAClick()
    {
        Scene s = Build();
        using World _ = s.World;
        int pressed = 0, released = 0;
        s.Front.OnPressed += () => pressed++;
        s.Front.OnReleased += () => released++;

        s.Tap(new Vector2(230f, 150f), new Vector2(600f, 600f));
        // The button that was pressed still gets its release although the pointer has left it, so
        // it cannot stay stuck in a pressed look; only the click is withheld.
        Assert.Equal((1, 1), (pressed, released));
        Assert.Equal(0, s.FrontClicks);

        // Pressing outside and releasing over a button is not a click either.
        s.Tap(new Vector2(600f, 600f), new Vector2(230f, 150f));
        Assert.Equal(0, s.FrontClicks);
    }

    [Theory]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.GraphicDisabled)]
    [InlineData(Blocker.NotARaycastTarget)]
    [InlineData(Blocker.GroupLetsRaycastsThrough)]
    [InlineData(Blocker.LowerCanvas)]
    public void TopButtonThatCannotBeHitLetsTheClickThroughToTheOneBelow(Blocker blocker)
    {
        Scene s = Build();
        using World _ = s.World;
        // Each case changes only one thing about the scene, so the same tap on the overlap tests
        // that condition alone.
        switch (blocker)
        {
            case Blocker.Inactive:
                s.Front.GameObject.SetActive(false);
                break;
            case Blocker.GraphicDisabled:
                s.Front.GetComponent<Image>()!.Enabled = false;
                break;
            case Blocker.NotARaycastTarget:
                s.Front.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Blocker.GroupLetsRaycastsThrough:
                // The group turns off raycasts for the button it sits on, while the button's image
                // stays enabled and a raycast target.
                s.Front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Blocker.LowerCanvas:
                // Back moves to a canvas drawn above the one Front is on, though it was created later.
                s.Canvas.SortOrder = 0;
                Canvas top = UiFixture.AddCanvas(s.World, "Top", sortOrder: 5);
                // Back must still cover the overlap point after the move, or the tap below would
                // miss it.
                s.Back.Transform.SetParent(top.Transform, false);
                break;
        }

        var overlap = new Vector2(175f, 150f);
        s.Tap(overlap, overlap);

        Assert.Equal(1, s.BackClicks);
        Assert.Equal(0, s.FrontClicks);
    }

    [Fact]
    public void NonInteractableButtonStillBlocksTheButtonBelowButIsNotClicked()
    {
        Scene s = Build();
        using World _ = s.World;
        var group = s.Front.GameObject.AddComponent<CanvasGroup>();
        // Blocking raycasts and being interactable are separate: Front still takes the hit, so the
        // tap does not fall through to Back, but Front does not act on it.
        group.Interactable = false;

        var overlap = new Vector2(175f, 150f);
        s.Tap(overlap, overlap);
        using (s.World.MakeCurrent())
            Assert.True(EventSystem.IsPointerOverUI());
        Assert.Equal(0, s.FrontClicks + s.BackClicks);
        Assert.Equal(SelectionState.Disabled, s.Front.State);
        Assert.Equal(s.Front.DisabledColor, s.Front.GetComponent<Image>()!.Tint);

        // Calling Click from code obeys the same rule as the pointer.
        s.Front.Click();
        Assert.Equal(0, s.FrontClicks);

        group.Interactable = true;
        // The same tap now counts, so the disabled state follows the group and does not stick.
        s.Tap(overlap, overlap);
        Assert.Equal(1, s.FrontClicks);
    }

    [Fact]
    public void ClickOnAChildGraphicReachesTheButtonAndTogglesFlip()
    {
        Scene s = Build();
        using World _ = s.World;
        // The label covers the whole button and is drawn over it, so the tap hits the label's text
        // and the click has to find its way up to the button on the parent.
        RectTransform label = UiFixture.AddRect(s.World, s.Front.Transform, "Label", 0f, 0f, 100f, 100f);
        label.GameObject.AddComponent<Text>().RaycastTarget = true;

        RectTransform toggleRect = UiFixture.AddRect(s.World, s.Canvas.Transform, "Toggle", 500f, 500f, 50f, 50f);
        toggleRect.GameObject.AddComponent<Image>();
        Toggle toggle = toggleRect.GameObject.AddComponent<Toggle>();
        // The check mark lies over the whole toggle, so a tap may land on it or on the toggle's
        // own image; either has to reach the Toggle.
        RectTransform check = UiFixture.AddRect(s.World, toggleRect.Transform, "Check", 0f, 0f, 50f, 50f);
        toggle.Graphic = check.GameObject.AddComponent<Image>();
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;

        s.Tap(new Vector2(230f, 150f), new Vector2(230f, 150f));
        s.Tap(new Vector2(520f, 520f), new Vector2(520f, 520f));

        Assert.Equal(1, s.FrontClicks);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        s.Tap(new Vector2(520f, 520f), new Vector2(520f, 520f));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        // One event per flip, carrying the new state.
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using World world = UiFixture.NewWorld();
        Canvas canvas = UiFixture.AddCanvas(world);
        ToggleGroup group = canvas.GameObject.AddComponent<ToggleGroup>();
        Toggle a = new GameObject("A", canvas.Transform).AddComponent<Toggle>();
        Toggle b = new GameObject("B", canvas.Transform).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;

        a.Click();
        b.Click();
        // Turning b on switches a off through the shared group.
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        b.Click();
        // Clicking the one that is already on leaves it on, so clicks cannot empty the group.
        Assert.True(b.IsOn);
    }
}
