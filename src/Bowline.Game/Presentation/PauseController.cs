using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// The pause control (Esc, a pad's Start) or back (Backspace, a pad's B), as the player bound them,
/// pauses play (the game clock held still) behind a small pause panel and resumes it again; losing
/// the window's focus or the pad pauses too. Both close the topmost popup first. Esc closes the topmost popup first: the debug options
/// panel (which handles its own Esc), then the settings popup, and only then pauses or resumes.
/// The settings popup opened from the pause panel replaces it until it closes. The desktop host
/// reports focus with <see cref="SetFocus"/> and closes the game on <see cref="OnQuitRequested"/>.
/// </summary>
public sealed class PauseController : Behaviour
{
    public GameManager? gameManager;
    public PausePanel? pausePanel;
    public SettingsPopup? settingsPopup;
    public AccessibilityPopup? accessibilityPopup;
    public ControlsPopup? controlsPopup;

    private bool _bound;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>The player chose quit; the host closes the window.</summary>
    public event Action? OnQuitRequested;

    protected override void Awake()
    {
        if (_bound || pausePanel == null)
            return;
        _bound = true;
        pausePanel.HidePanel();
        if (pausePanel.resumeButton != null)
            pausePanel.resumeButton.OnClick += OnResumeClicked;
        if (pausePanel.settingsButton != null)
            pausePanel.settingsButton.OnClick += OnSettingsClicked;
        if (pausePanel.quitButton != null)
            pausePanel.quitButton.OnClick += OnQuitClicked;
        if (pausePanel.confirmQuitButton != null)
            pausePanel.confirmQuitButton.OnClick += OnConfirmQuitClicked;
        if (pausePanel.cancelQuitButton != null)
            pausePanel.cancelQuitButton.OnClick += OnCancelQuitClicked;
        if (settingsPopup != null)
            settingsPopup.OnPanelHidden += OnSettingsHidden;
    }

    /// <summary>Pausing is for play; the menus wait for the player anyway.</summary>
    public bool CanPause => gameManager == null || gameManager.CurrentGameState == GameState.Gameplay;

    public void SetFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        if (!hasFocus)
            Pause();
    }

    public void Pause()
    {
        if (IsPaused || !CanPause)
            return;
        IsPaused = true;
        GameClockFreeze.Of(World).Hold(GameClockFreeze.FreezeReason.Pause);
        pausePanel?.ShowPanel();
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        GameClockFreeze.Of(World).Release(GameClockFreeze.FreezeReason.Pause);
        if (settingsPopup != null && settingsPopup.IsShown)
            settingsPopup.HidePanel();
        pausePanel?.HidePanel();
    }

    protected override void Update()
    {
        // A level that ended while paused (it cannot, but a debug jump can) must not stay frozen.
        if (IsPaused && !CanPause)
            Resume();
        InputState input = World.Input;
        // A pad pulled out mid-run must not leave the bow running without its player.
        if (input.PadDisconnected)
            Pause();
        // The debug panel lies above everything and closes itself on Esc; the controls page may be
        // waiting for the very key to bind.
        ControlBindings bindings = ControlBindings.Of(World);
        if (DebugOptionsRegistry.Of(World).IsVisible || bindings.IsListening)
            return;
        bool pause = bindings.ConsumeDown(input, ControlAction.Pause);
        bool back = bindings.ConsumeDown(input, ControlAction.Back);
        if (!back && !pause)
            return;
        if (controlsPopup != null && controlsPopup.IsShown)
        {
            controlsPopup.HidePanel();
            return;
        }

        if (accessibilityPopup != null && accessibilityPopup.IsShown)
        {
            accessibilityPopup.HidePanel();
            return;
        }

        if (settingsPopup != null && settingsPopup.IsShown)
        {
            settingsPopup.HidePanel();
            return;
        }

        // Esc on the quit question answers "back", not "resume".
        if (IsPaused && pausePanel != null && pausePanel.IsConfirmingQuit)
        {
            pausePanel.SetConfirmingQuit(false);
            return;
        }

        if (IsPaused)
            Resume();
        else
            Pause();
    }

    private void OnResumeClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        Resume();
    }

    private void OnSettingsClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        if (settingsPopup == null)
            return;
        if (!settingsPopup.IsInitialized)
            settingsPopup.Initialize(gameManager);
        // The popup takes the pause panel's place, so nothing of it shows around the popup.
        pausePanel?.HidePanel();
        settingsPopup.ShowPanel();
    }

    private void OnSettingsHidden()
    {
        if (IsPaused && pausePanel != null && !pausePanel.IsShown)
            pausePanel.ShowPanel();
    }

    private void OnQuitClicked()
    {
        AudioManager.PlaySound(SoundID.Button);

        // A misplaced click must not end the game: without the question panel there is nothing to ask with.
        if (pausePanel?.quitConfirm == null)
            OnQuitRequested?.Invoke();
        else
            pausePanel.SetConfirmingQuit(true);
    }

    private void OnConfirmQuitClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        OnQuitRequested?.Invoke();
    }

    private void OnCancelQuitClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        pausePanel?.SetConfirmingQuit(false);
    }

    protected override void OnDestroy()
    {
        OnQuitRequested = null;
        if (settingsPopup != null)
            settingsPopup.OnPanelHidden -= OnSettingsHidden;
    }
}
