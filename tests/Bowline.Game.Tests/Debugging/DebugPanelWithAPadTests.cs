/*
 * Works the composed game with a virtual pad and checks that the debug options panel can be
 * opened, walked, used and closed with it. The constructor steps the game to its menu and finds
 * the panel. Each test then presses buttons through Tap, which also steps frames, so the game has
 * read the press before anything is asserted. FocusOn repeats taps in one direction until the
 * event system's selection matches the wanted widget.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Debugging;

/// <summary>The debug options panel of the composed game (as with --debug) worked from a virtual pad alone.</summary>
public sealed class DebugPanelWithAPadTests : IDisposable
{
    private readonly GameHarness _harness;
    private readonly VirtualPad _pad = new();

    public DebugPanelWithAPadTests()
    {
        _harness = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 3, choices: new LaunchChoices { DebugOptionsPanel = true });
        // Attached before the first step, so the frames on the way to the menu already run with
        // this pad.
        _harness.Input.Pad = _pad;
        _harness.StepUntil(() => _harness.State == GameState.Menu, GameHarness.MenuFrames);
        _harness.Step(30);
        using World.Scope scope = _harness.World.MakeCurrent();
        Panel = _harness.World.FindFirstComponent<DebugOptionsPanel>()!;
    }

    public void Dispose() => _harness.Dispose();

    private DebugOptionsPanel Panel { get; }

    private EventSystem Events => _harness.Presentation.EventSystem;

    private DebugOptionsRegistry Registry => DebugOptionsRegistry.Of(_harness.World);

    private void Tap(PadButton button)
    {
        // The pad is read while frames run, so an assertion straight after a bare pad tap would
        // still see the old state.
        _pad.Tap(button);
        _harness.Step(4);
    }

    private void FocusOn(Func<Selectable?, bool> isTarget, PadButton direction, string what, int taps = 40)
    {
        // The focus is tested before each tap, so nothing is pressed when the target already holds
        // it. At most taps presses are made, and a walk that misses its target ends in the
        // assertion below instead of looping for ever.
        for (int i = 0; i < taps && !isTarget(Events.SelectedSelectable); i++)
            Tap(direction);
        Assert.True(isTarget(Events.SelectedSelectable), $"the focus never reached {what}; it holds {Events.SelectedSelectable?.Name}");
    }

    private float Read(DebugOption option)
    {
        using World.Scope scope = _harness.World.MakeCurrent();
        return option.GetFloat();
    }

    private void AssertRingAroundFocus()
    {
        Image ring = Panel.FocusRing!;
        Assert.True(ring.GameObject.ActiveInHierarchy, "no ring on the panel");
        Vector2 focus = Events.SelectedSelectable!.GetComponent<RectTransform>()!.GetWorldRect().Center;
        Vector2 ringCentre = ring.RectTransform.GetWorldRect().Center;
        // Compares centres, not sizes: the ring may be larger than the widget it surrounds, but
        // must sit within one unit of its middle.
        Assert.True(Vector2.Distance(focus, ringCentre) < 1f, $"ring at {ringCentre}, focus at {focus}");
        // ActiveSelf asks whether the ring object itself is switched off; an inactive parent would
        // not be enough.
        Assert.False(_harness.Presentation.PadNavigator.focusRing!.GameObject.ActiveSelf, "the game's ring shows under the panel");
    }

    [Fact]
    public void ThePadReachesTheGearOpensThePanelStepsANumberReachesCloseAndBClosesIt()
    {
        Button gear = Panel.TriggerButton!;
        FocusOn(s => s == gear, PadButton.DPadRight, "the gear", 6);
        FocusOn(s => s == gear, PadButton.DPadDown, "the gear", 6);
        Tap(PadButton.South);
        Assert.True(Registry.IsVisible);
        Assert.True(Panel.Card!.ActiveInHierarchy);

        // Down the rows to a number with steppers; sideways steps it and leaves the focus where it is.
        DebugOptionRow distance = Panel.FindRow("MainPlayerRunnerForwardSpeed")!;
        Tap(PadButton.DPadDown);
        // Either stepper counts as reaching the row, because a walk straight down may land on the
        // minus or the plus button.
        FocusOn(s => s == distance.MinusButton || s == distance.PlusButton, PadButton.DPadDown, "the forward speed row");
        AssertRingAroundFocus();
        DebugOption option = distance.Option!;
        float before = Read(option);
        Selectable focused = Events.SelectedSelectable!;
        Tap(PadButton.DPadRight);
        Tap(PadButton.DPadRight);
        float up = Read(option);
        // Two taps must add two increments to the starting value: from 10 with an increment of
        // 0.5, the result is 11. The tolerance of three decimals absorbs float rounding.
        Assert.Equal(before + 2f * (float)option.Increment, up, 3);
        Assert.Same(focused, Events.SelectedSelectable);
        Tap(PadButton.DPadLeft);
        // Two steps up and one down leave a single increment over the starting value.
        Assert.Equal(before + (float)option.Increment, Read(option), 3);

        // A presses an action row: the money cheat pays out while the panel stays open.
        DebugOptionRow money = Panel.FindRow("AddMoney_5K")!;
        FocusOn(s => s == money.ActionButton, PadButton.DPadDown, "the money button");
        // Read just before the press, so the check holds whatever the wallet contains at this
        // point.
        float balance = _harness.GameManager.MainWallet!.CurrencyAmount;
        Tap(PadButton.South);
        Assert.Equal(balance + 5000f, _harness.GameManager.MainWallet.CurrencyAmount);
        Assert.True(Registry.IsVisible);

        FocusOn(s => s == Panel.CloseButton, PadButton.DPadUp, "the close button");
        AssertRingAroundFocus();
        Tap(PadButton.East);
        Assert.False(Registry.IsVisible);
        Assert.False(Panel.FocusRing!.GameObject.ActiveInHierarchy);
        // Closing the panel must use up the press; the menu underneath must not change state
        // because of it.
        Assert.Equal(GameState.Menu, _harness.State);

        // Back on the menu, the game's own ring takes the focus again.
        Tap(PadButton.DPadUp);
        Assert.NotNull(Events.SelectedSelectable);
        Assert.True(Events.IsNavigable(Events.SelectedSelectable!));
    }

    [Fact]
    public void AOnTheCloseButtonClosesThePanel()
    {
        // Opens the panel through the registry, so this test does not depend on the walk to the
        // gear. The scope covers Show alone and is released before frames are stepped.
        using (World.Scope scope = _harness.World.MakeCurrent())
            Registry.Show();
        _harness.Step(2);
        FocusOn(s => s == Panel.CloseButton, PadButton.DPadUp, "the close button");
        Tap(PadButton.South);
        Assert.False(Registry.IsVisible);
    }
}
