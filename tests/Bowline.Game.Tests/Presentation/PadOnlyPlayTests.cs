/*
 * Plays the composed game through a virtual pad and checks that focus, prompts and pausing answer
 * to it. The long test loops on the current game state, confirming each screen's main button, with
 * one detour through pause and settings and a stop at the upgrade cards, until the third level is
 * in play. The helpers build on one another: Tap presses a button and steps frames, Confirm waits
 * for a button and taps A, and FocusOn walks the focus with the D-pad. A press takes effect only
 * as the harness steps, so frames must pass between an input and its assertion.
 */
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>
/// The composed game from a fresh save with a virtual pad alone (the pointer never moves): the
/// focus ring, A, B and Start get a player through the menus, the pause panel and the settings
/// popup, an upgrade and three levels.
/// </summary>
public sealed class PadOnlyPlayTests : IDisposable
{
    /// <summary>
    /// Comes to 21,600 frames, six minutes at 60 frames a second. One StepUntil wait may use up to
    /// this many, and the long test's loop fails once the harness has counted three times as many,
    /// 64,800.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 6;

    private readonly GameHarness _harness;
    private readonly World _world;
    private readonly ComposedGame _game;
    private readonly VirtualPad _pad = new();

    public PadOnlyPlayTests()
    {
        // The fixed seed gives the same random sequence on each run, so a failure on the way to
        // the third level can be repeated.
        _harness = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 4);
        _harness.Input.Pad = _pad;
        _world = _harness.World;
        _game = _harness.Composed!;
    }

    public void Dispose() => _harness.Dispose();

    private PresentationScene Ui => _game.Presentation;

    private EventSystem Events => Ui.EventSystem;

    private GameState State => _game.GameManager.CurrentGameState;

    private int Level
    {
        // The index counts from zero, so a fresh save reads 0 and the third level reads 2. It is
        // read with the world made current, and the scope ends with the getter.
        get
        {
            using World.Scope scope = _world.MakeCurrent();
            return _game.Scene.LevelManager.LinearLevelIndex;
        }
    }

    /// <summary>
    /// StepUntil returns false when the condition has not held within the frame limit; the
    /// assertion turns that into a failure naming what was awaited.
    /// </summary>
    private void StepUntil(Func<bool> done, string what) => Assert.True(_harness.StepUntil(done, MaxFrames), "Never reached: " + what);

    private void Tap(PadButton button, int framesAfter = 3)
    {
        // The press is only set up here and the game sees it on the next stepped frame. The
        // default of 3 frames after makes four steps in all, leaving the UI time to react before
        // the caller asserts.
        _pad.Tap(button);
        _harness.Step(1 + framesAfter);
    }

    /// <summary>Presses A once <paramref name="button"/> holds the focus and can be reached.</summary>
    private void Confirm(Button button)
    {
        StepUntil(() => Events.IsNavigable(button), button.Name + " reachable");
        // One more frame after the button becomes reachable lets the selection and the focus ring
        // catch up before they are checked.
        _harness.Step();
        // Before the pad is first touched the mouse's screen shows no ring; A still confirms the main button.
        if (_world.Input.LastDevice == InputDevice.Pad)
        {
            Assert.Same(button, Events.SelectedSelectable);
            Assert.True(Ui.PadNavigator.focusRing!.GameObject.ActiveSelf);
        }

        Tap(PadButton.South);
    }

    /// <summary>Moves the focus with the D-pad until <paramref name="isTarget"/> holds it.</summary>
    private void FocusOn(Func<Selectable?, bool> isTarget, PadButton direction, string what)
    {
        // Taps at most eight times, and not at all when the target already holds the focus. The
        // loop can also end by running out of taps, so the assertion below has to ask again.
        for (int i = 0; i < 8 && !isTarget(Events.SelectedSelectable); i++)
            Tap(direction);
        Assert.True(isTarget(Events.SelectedSelectable), "The focus never reached " + what);
    }

    [Fact]
    public void AFreshSaveIsPlayedToTheThirdLevelWithThePadAlone()
    {
        StepUntil(() => State == GameState.Menu, "the menu");
        Assert.Equal(0, Level);
        int upgradesBought = 0;
        bool pausedOnce = false;

        var trace = new List<string>();
        // Both conditions are needed: the index alone could reach 2 before that level is being
        // played.
        while (Level < 2 || State != GameState.Gameplay)
        {
            // Adds an entry only when the state or level differs from the last one, so the failure
            // message reads as a short path, such as Menu@0,Gameplay@0, and not one entry a frame.
            if (trace.Count == 0 || trace[^1] != State + "@" + Level)
                trace.Add(State + "@" + Level);
            switch (State)
            {
                case GameState.Menu:
                    Confirm(Ui.MenuPanel.startButton!);
                    Assert.Equal(GameState.Gameplay, State);
                    break;
                // The guard lets this case match once. Later passes through Gameplay fall to the
                // default case, which just steps a frame and lets the level play on.
                case GameState.Gameplay when !pausedOnce:
                    pausedOnce = true;
                    PauseOpenSettingsAndBackOut();
                    break;
                case GameState.FinishSuccess:
                    // Buying comes before CONTINUE, because confirming that button leaves the
                    // panel that holds the cards.
                    upgradesBought += BuyAnUpgradeIfOneIsAffordable();
                    Confirm(Ui.FinishSuccessPanel.continueButton!);
                    break;
                case GameState.FinishFail:
                    // Losing a level does not fail the test; it is retried until the frame limit
                    // runs out.
                    Confirm(Ui.FinishFailPanel.retryButton!);
                    break;
                default:
                    _harness.Step();
                    break;
            }

            Assert.True(_harness.Driver.Frames < MaxFrames * 3, $"The pad-only run took too long; state {State}, level {Level}, frames {_harness.Driver.Frames}, paused {Ui.PauseController.IsPaused}, scale {_world.Time.TimeScale}, bought {upgradesBought} " + string.Join(",", trace));
        }

        Assert.True(pausedOnce);
        Assert.True(upgradesBought >= 1, "No upgrade was bought with the pad");
        // The game's own statistics must agree with the purchases counted here, so a card that
        // took money without being recorded would fail.
        Assert.Equal(upgradesBought, _game.Statistics.UpgradesBought);
        Assert.Equal(2, Level);
        Assert.Equal(InputDevice.Pad, _world.Input.LastDevice);
    }

    /// <summary>
    /// Ends where it began, in unpaused Gameplay, so the caller's loop can go on. On the way out
    /// each press of B closes one layer: accessibility, then settings, then the pause itself.
    /// </summary>
    private void PauseOpenSettingsAndBackOut()
    {
        Tap(PadButton.Start);
        Assert.True(Ui.PauseController.IsPaused);
        Assert.Same(Ui.PausePanel.resumeButton, Events.SelectedSelectable);

        FocusOn(s => s == Ui.PausePanel.settingsButton, PadButton.DPadDown, "SETTINGS");
        Tap(PadButton.South);
        Assert.True(Ui.SettingsPopup.IsShown);
        // The shoulder buttons step the steering; the pause panel behind cannot be reached.
        float before = SteeringSettings.Of(_world).Sensitivity;
        Tap(PadButton.RightShoulder);
        Assert.Equal(before + SteeringSettings.Step, SteeringSettings.Of(_world).Sensitivity);
        Tap(PadButton.LeftShoulder);
        // RESUME is still part of the open pause, yet navigation must skip it while the popup lies
        // on top, or A could resume the game from behind the settings.
        Assert.False(Events.IsNavigable(Ui.PausePanel.resumeButton!));
        Assert.True(Events.SelectedSelectable != null && Events.SelectedSelectable.Transform.IsChildOf(Ui.SettingsPopup.Transform));

        // The accessibility popup opens over the settings; its palette steps with the shoulders.
        FocusOn(s => s == Ui.SettingsPopup.accessibilityButton || s == Ui.SettingsPopup.controlsButton, PadButton.DPadDown, "the Accessibility row");
        // The walk down may stop on either button of the row. Going left then reaches
        // Accessibility, with no tap needed if it already has the focus.
        FocusOn(s => s == Ui.SettingsPopup.accessibilityButton, PadButton.DPadLeft, "Accessibility");
        Tap(PadButton.South);
        Assert.True(Ui.AccessibilityPopup.IsShown);
        Tap(PadButton.RightShoulder);
        Assert.Equal(ColorVisionMode.Deuteranopia, AccessibilitySettings.Of(_world).ColorVision);
        Assert.Equal("Deuteranopia", Ui.AccessibilityPopup.colorVisionText!.Value);
        Tap(PadButton.East);
        Assert.False(Ui.AccessibilityPopup.IsShown);
        Assert.True(Ui.SettingsPopup.IsShown);

        Tap(PadButton.East);
        Assert.False(Ui.SettingsPopup.IsShown);
        Assert.True(Ui.PausePanel.IsShown);
        Tap(PadButton.East);
        Assert.False(Ui.PauseController.IsPaused);
        Assert.Equal(GameState.Gameplay, State);
        // The ring must go once play resumes, even though the pad is still the device touched
        // last.
        Assert.False(Ui.PadNavigator.focusRing!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Returns 1 for a purchase and 0 for none, so the caller can add up the results. It leaves the
    /// focus on CONTINUE, which Confirm then expects to find selected.
    /// </summary>
    private int BuyAnUpgradeIfOneIsAffordable()
    {
        StepUntil(() => Events.IsNavigable(Ui.FinishSuccessPanel.continueButton!), "CONTINUE reachable");
        _harness.Step();
        // The game has more than one upgrades panel to look through, so the one sitting under the
        // success panel is picked out by its parent.
        UpgradesPanel panel = _game.UpgradesPanels.First(p => p.Transform.IsChildOf(Ui.FinishSuccessPanel.Transform));
        // A card that navigation cannot reach counts as not affordable; with no reachable card
        // there is nothing to buy.
        if (!panel.Widgets.Any(w => w.Button != null && Events.IsNavigable(w.Button)))
            return 0;
        float money = _game.GameManager.MainWallet!.CurrencyAmount;
        FocusOn(s => panel.Widgets.Any(w => w.Button == s), PadButton.DPadUp, "an upgrade card");
        // Eleven frames pass before the wallet is read, more than a plain tap allows, so the
        // purchase has time to go through.
        Tap(PadButton.South, framesAfter: 10);
        Assert.True(_game.GameManager.MainWallet!.CurrencyAmount < money, "A confirmed upgrade card took no money");
        FocusOn(s => s == Ui.FinishSuccessPanel.continueButton, PadButton.DPadDown, "CONTINUE");
        return 1;
    }

    /// <summary>
    /// The bare name "Wireless Controller" means PlayStation glyphs, while the same words after
    /// "Xbox" do not, so the Xbox name must not be caught by the looser match.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", GlyphStyle.Xbox)]
    [InlineData("Steam Deck", GlyphStyle.Xbox)]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", GlyphStyle.PlayStation)]
    [InlineData("PS4 Controller", GlyphStyle.PlayStation)]
    [InlineData("Wireless Controller", GlyphStyle.PlayStation)]
    [InlineData("", GlyphStyle.Xbox)]
    public void APadsGlyphsFollowItsName(string name, GlyphStyle style) => Assert.Equal(style, GlyphStyles.OfPad(name));

    [Fact]
    public void PromptsSwitchToTheDeviceTouchedLast()
    {
        StepUntil(() => State == GameState.Menu, "the menu");
        Text glyph = Ui.MenuPanel.startButton!.GetComponentInChildren<ButtonPrompt>()!.glyph!;
        Assert.Equal("Enter", glyph.Value);

        Tap(PadButton.DPadDown, framesAfter: 1);
        Assert.Equal("A", glyph.Value);
        Assert.True(Ui.PadNavigator.focusRing!.GameObject.ActiveSelf);

        _harness.Input.Position = new System.Numerics.Vector2(300f, 300f);
        // Tapping None presses nothing and only steps two frames, so the moved pointer is the one
        // new input and must win the prompt back from the pad.
        Tap(PadButton.None, framesAfter: 1);
        Assert.Equal("Enter", glyph.Value);
        Assert.False(Ui.PadNavigator.focusRing!.GameObject.ActiveSelf);

        _pad.Name = "DualSense Wireless Controller";
        // The pad is renamed while unplugged and then plugged in again, as if another pad had
        // taken its place. The West press makes it the last device touched, so the glyph must now
        // be the PlayStation one.
        _pad.Connected = false;
        Tap(PadButton.None, framesAfter: 1);
        _pad.Connected = true;
        Tap(PadButton.West, framesAfter: 1);
        Assert.Equal("\u00D7", glyph.Value);
    }

    [Fact]
    public void PullingThePadOutDuringPlayPauses()
    {
        StepUntil(() => State == GameState.Menu, "the menu");
        Tap(PadButton.South);
        Assert.Equal(GameState.Gameplay, State);
        // Losing the connection presses no button. The frames stepped after it are what let the
        // game notice and stop the clock.
        _pad.Connected = false;
        Tap(PadButton.None);
        Assert.True(Ui.PauseController.IsPaused);
        Assert.Equal(0f, _world.Time.TimeScale);
    }
}
