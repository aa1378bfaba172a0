/*
 * Checks which layer answers Esc, and who holds the clock, when the settings popup, the pause
 * panel and the debug panel lie over one another. Tests start at the menu and call StartPlay when
 * they need a running level; F1 toggles the debug panel, and Esc closes the top layer or, with
 * none open in play, pauses. The time scale is the state the panels share: it is 0 while either
 * the pause or the debug panel is open, and closing one must not restart the clock while the other
 * still holds it.
 */
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>
/// The composed game with the debug panel on, driven by keys as the window feeds them: Esc closes
/// the topmost popup first, and the pause panel and the debug panel never fight over the clock.
/// </summary>
public sealed class PopupOrderInTheGameTests : IDisposable
{
    private readonly GameHarness _game;
    private readonly PresentationScene _ui;

    public PopupOrderInTheGameTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        // Set before the game is composed, so that the debug panel is already allowed when the
        // scene is built.
        content.Gameplay.Configs.EnableDebugOptionsPanel = true;
        _game = GameHarness.Compose(content, seed: 9);
        _ui = _game.Presentation;
        _game.StepToMenu();
    }

    public void Dispose() => _game.Dispose();

    private DebugOptionsRegistry Debug => DebugOptionsRegistry.Of(_game.World);

    private PauseController Pause => _ui.PauseController;

    private float TimeScale => _game.World.Time.TimeScale;

    private void Press(Key key) => _game.Press(key);

    private void StartPlay()
    {
        _game.StartGameplay();
        // Esc pauses only during play, so a start that failed would make the later key presses
        // mean something else.
        Assert.Equal(GameState.Gameplay, _game.State);
    }

    [Fact]
    public void EscapeOnTheMenuClosesTheSettingsPopupAndStartsNothing()
    {
        _ui.MenuPanel.settingsButton!.Click();
        Assert.True(_ui.SettingsPopup.IsShown);
        Press(Key.Escape);
        Assert.False(_ui.SettingsPopup.IsShown);
        Assert.Equal(GameState.Menu, _game.State);
        // With no popup left to close, a second Esc on the menu must do nothing, and above all
        // must not pause.
        Press(Key.Escape);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void PausedThenTheDebugPanelOpenedAndClosedStaysPaused()
    {
        StartPlay();
        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        Press(Key.F1);
        Assert.True(Debug.IsVisible);
        Press(Key.F1);
        Assert.False(Debug.IsVisible);

        Assert.True(Pause.IsPaused);
        Assert.True(_ui.PausePanel.IsShown);
        // Closing the debug panel leaves the clock at 0 because the pause beneath still holds it.
        // The Esc that follows ends the pause and brings back 1.
        Assert.Equal(0f, TimeScale);
        Press(Key.Escape);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void EscapeClosesAnOpenDebugPanelBeforeItPauses()
    {
        StartPlay();
        Press(Key.F1);
        // The debug panel stops the clock by itself, without the game counting as paused; the next
        // Esc therefore closes the panel and returns the scale to 1.
        Assert.Equal(0f, TimeScale);

        Press(Key.Escape);
        Assert.False(Debug.IsVisible);
        Assert.False(Pause.IsPaused);
        Assert.False(_ui.PausePanel.IsShown);
        Assert.Equal(1f, TimeScale);

        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        Assert.True(_ui.PausePanel.IsShown);
        Assert.Equal(0f, TimeScale);
        Press(Key.Escape);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void FocusLostUnderTheDebugPanelKeepsTheGamePausedWhenThePanelCloses()
    {
        StartPlay();
        Press(Key.F1);
        // Losing focus asks for a pause while the clock is already stopped. The panel found a
        // scale of 1 when it opened, and putting that back on closing would set a paused game
        // running.
        Pause.SetFocus(false);
        Pause.SetFocus(true);
        Press(Key.F1);
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, TimeScale);
        _ui.PausePanel.resumeButton!.Click();
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void TheDebugPanelGivesBackTheTimeScaleItFound()
    {
        StartPlay();
        var slowmo = new GameObject("Slowmo", _game.World).AddComponent<SlowmoToggler>();
        slowmo.Slowmo(true);
        Press(Key.F1);
        Assert.Equal(0f, TimeScale);
        Press(Key.F1);
        // The scale given back is the one in force before F1, here slow motion, and not a fixed 1.
        Assert.Equal(SlowmoToggler.SlowmoTimeScale, TimeScale);
    }

    [Fact]
    public void SettingsFromThePauseTakeThePausePanelsPlaceUntilClosed()
    {
        StartPlay();
        Press(Key.Escape);
        _ui.PausePanel.settingsButton!.Click();
        _game.Step();
        Assert.True(_ui.SettingsPopup.IsShown);
        // The pause panel gives way by its effective alpha dropping to 0, while the pause itself
        // goes on. Closing the popup brings the alpha back to 1.
        Assert.Equal(0f, CanvasGroup.GetEffectiveAlpha(_ui.PausePanel.Transform));

        Press(Key.Escape);
        Assert.False(_ui.SettingsPopup.IsShown);
        Assert.True(Pause.IsPaused);
        Assert.Equal(1f, CanvasGroup.GetEffectiveAlpha(_ui.PausePanel.Transform));
        Assert.Equal(0f, TimeScale);
    }

    /// <summary>
    /// Taps the screen at the button's centre, worked out from its rectangle through the canvas.
    /// Unlike calling Click on the button, this depends on what lies on top at that point, so a
    /// covered button would fail the test.
    /// </summary>
    private void ClickAt(Canvas canvas, Button button)
    {
        System.Numerics.Vector2 at = canvas.CanvasToScreen(button.GetComponent<RectTransform>()!.GetWorldRect().Center);
        _game.Tap(at);
    }

    [Fact]
    public void TheDebugPanelsCloseButtonWorksOverThePausePanel()
    {
        StartPlay();
        Press(Key.Escape);
        Press(Key.F1);
        Bowline.Game.Debugging.DebugOptionsPanel panel = _game.World.FindFirstComponent<Bowline.Game.Debugging.DebugOptionsPanel>()!;
        // Both panels are open here, and the tap has to reach the debug panel's button without
        // being taken by the pause panel.
        ClickAt(panel.Canvas!, panel.CloseButton!);

        Assert.False(Debug.IsVisible);
        Assert.True(Pause.IsPaused);
        Assert.True(_ui.PausePanel.IsShown);
        Assert.Equal(0f, TimeScale);
    }

    [Fact]
    public void QuitOnThePausePanelAsksFirst()
    {
        // The handler only counts, so the test can tell a request to quit from the question that
        // comes before it.
        int quits = 0;
        Pause.OnQuitRequested += () => quits++;
        StartPlay();
        Press(Key.Escape);
        Canvas canvas = _ui.Canvas;
        PausePanel panel = _ui.PausePanel;

        ClickAt(canvas, panel.quitButton!);
        Assert.True(panel.IsConfirmingQuit);
        // The question takes the place of the choices, and opening it must not raise the quit
        // event.
        Assert.False(panel.choices!.ActiveSelf);
        Assert.Equal(0, quits);

        // Esc and back both return to the choices, still paused.
        Press(Key.Escape);
        Assert.False(panel.IsConfirmingQuit);
        Assert.True(Pause.IsPaused);
        ClickAt(canvas, panel.quitButton!);
        ClickAt(canvas, panel.cancelQuitButton!);
        Assert.False(panel.IsConfirmingQuit);
        Assert.True(panel.choices.ActiveSelf);
        Assert.Equal(0, quits);

        ClickAt(canvas, panel.quitButton!);
        ClickAt(canvas, panel.confirmQuitButton!);
        // QUIT has been clicked three times by now: Esc dropped the first question, the cancel
        // button the second, and only the confirmed third raised the event.
        Assert.Equal(1, quits);

        // The question never greets the next pause.
        panel.quitButton!.Click();
        // Resumes with the question still open, without cancelling it, so the panel itself has to
        // return to its choices before the next pause.
        Pause.Resume();
        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        Assert.False(panel.IsConfirmingQuit);
        Assert.True(panel.choices.ActiveSelf);
    }
}
