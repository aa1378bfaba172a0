using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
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
    private readonly World _world;
    private readonly GameScene _scene;
    private readonly PresentationScene _ui;

    public PopupOrderInTheGameTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        content.Gameplay.Configs.EnableDebugOptionsPanel = true;
        _world = new World(9, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        ComposedGame game = GameComposition.Build(_world, content, PlatformServices.InMemory(_world.Logger));
        _scene = game.Scene;
        _ui = game.Presentation;
        for (int i = 0; i < 60 * 10 && _scene.GameManager.CurrentGameState != GameState.Menu; i++)
            _world.Step(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    private DebugOptionsRegistry Debug => DebugOptionsRegistry.Of(_world);

    private PauseController Pause => _ui.PauseController;

    private float TimeScale => _world.Time.TimeScale;

    private void Press(Key key)
    {
        _world.Input.SetKey(key, true);
        _world.Step(1f / 60f);
        _world.Input.SetKey(key, false);
        _world.Step(1f / 60f);
    }

    private void StartPlay()
    {
        using (_world.MakeCurrent())
            _scene.GameManager.StartGameplay();
        _world.Step(1f / 60f);
        Assert.Equal(GameState.Gameplay, _scene.GameManager.CurrentGameState);
    }

    [Fact]
    public void EscapeOnTheMenuClosesTheSettingsPopupAndStartsNothing()
    {
        _ui.MenuPanel.settingsButton!.Click();
        Assert.True(_ui.SettingsPopup.IsShown);
        Press(Key.Escape);
        Assert.False(_ui.SettingsPopup.IsShown);
        Assert.Equal(GameState.Menu, _scene.GameManager.CurrentGameState);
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
        Assert.Equal(0f, TimeScale);
        Press(Key.Escape);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void EscapeClosesAnOpenDebugPanelBeforeItPauses()
    {
        StartPlay();
        Press(Key.F1);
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
        var slowmo = new GameObject("Slowmo", _world).AddComponent<SlowmoToggler>();
        slowmo.Slowmo(true);
        Press(Key.F1);
        Assert.Equal(0f, TimeScale);
        Press(Key.F1);
        Assert.Equal(SlowmoToggler.SlowmoTimeScale, TimeScale);
    }

    [Fact]
    public void SettingsFromThePauseTakeThePausePanelsPlaceUntilClosed()
    {
        StartPlay();
        Press(Key.Escape);
        _ui.PausePanel.settingsButton!.Click();
        _world.Step(1f / 60f);
        Assert.True(_ui.SettingsPopup.IsShown);
        Assert.Equal(0f, CanvasGroup.GetEffectiveAlpha(_ui.PausePanel.Transform));

        Press(Key.Escape);
        Assert.False(_ui.SettingsPopup.IsShown);
        Assert.True(Pause.IsPaused);
        Assert.Equal(1f, CanvasGroup.GetEffectiveAlpha(_ui.PausePanel.Transform));
        Assert.Equal(0f, TimeScale);
    }

    private void ClickAt(Canvas canvas, Button button)
    {
        System.Numerics.Vector2 at = canvas.CanvasToScreen(button.GetComponent<RectTransform>()!.GetWorldRect().Center);
        _world.Input.SetPointer(at, true);
        _world.Step(1f / 60f);
        _world.Input.SetPointer(at, false);
        _world.Step(1f / 60f);
    }

    [Fact]
    public void TheDebugPanelsCloseButtonWorksOverThePausePanel()
    {
        StartPlay();
        Press(Key.Escape);
        Press(Key.F1);
        Bowline.Game.Debugging.DebugOptionsPanel panel = _world.FindFirstComponent<Bowline.Game.Debugging.DebugOptionsPanel>()!;
        ClickAt(panel.Canvas!, panel.CloseButton!);

        Assert.False(Debug.IsVisible);
        Assert.True(Pause.IsPaused);
        Assert.True(_ui.PausePanel.IsShown);
        Assert.Equal(0f, TimeScale);
    }

    [Fact]
    public void QuitOnThePausePanelAsksFirst()
    {
        int quits = 0;
        Pause.OnQuitRequested += () => quits++;
        StartPlay();
        Press(Key.Escape);
        Canvas canvas = _ui.Canvas;
        PausePanel panel = _ui.PausePanel;

        ClickAt(canvas, panel.quitButton!);
        Assert.True(panel.IsConfirmingQuit);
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
        Assert.Equal(1, quits);

        // The question never greets the next pause.
        panel.quitButton!.Click();
        Pause.Resume();
        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        Assert.False(panel.IsConfirmingQuit);
        Assert.True(panel.choices.ActiveSelf);
    }
}
