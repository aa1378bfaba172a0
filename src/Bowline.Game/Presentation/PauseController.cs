using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Esc pauses play (time scale 0) behind a small pause panel and resumes it again; losing the
/// window's focus pauses too. The desktop host reports focus with <see cref="SetFocus"/> and
/// closes the game on <see cref="OnQuitRequested"/>.
/// </summary>
public sealed class PauseController : Behaviour
{
    public GameManager? gameManager;
    public PausePanel? pausePanel;
    public SettingsPopup? settingsPopup;

    private float _timeScaleBeforePause = 1f;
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
        _timeScaleBeforePause = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        pausePanel?.ShowPanel();
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        World.Time.TimeScale = _timeScaleBeforePause;
        if (settingsPopup != null && settingsPopup.IsShown)
            settingsPopup.HidePanel();
        pausePanel?.HidePanel();
    }

    protected override void Update()
    {
        // A level that ended while paused (it cannot, but a debug jump can) must not stay frozen.
        if (IsPaused && !CanPause)
            Resume();
        if (!World.Input.GetKeyDown(Key.Escape))
            return;
        if (IsPaused && settingsPopup != null && settingsPopup.IsShown)
        {
            settingsPopup.HidePanel();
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
        settingsPopup.ShowPanel();
    }

    private void OnQuitClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        OnQuitRequested?.Invoke();
    }

    protected override void OnDestroy() => OnQuitRequested = null;
}
