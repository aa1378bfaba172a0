using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.GameFlow;

/// <summary>
/// The top of the game: owns the state machine, publishes the configuration copy, creates the
/// main wallet, drives the gameplay controller through a level and sends the level events.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public GameplayController? gameplayController;

    // wired by the presentation subsystem (AudioManager, FadingNotificationCreator, HapticManager).
    public IGameStartupService? audioManager;
    public IGameStartupService? fadingNotificationCreator;
    public IGameHaptics? hapticManager;

    /// <summary>The configuration asset; replaced at start by the runtime copy.</summary>
    public GameConfigs? gameConfigs;

    public bool disableRemoteConfig;

    /// <summary>Builds the debug options panel once loading ends, when it is enabled; the composition root supplies it.</summary>
    public Action? debugOptionsPanelInitializer;

    /// <summary>The rules across configuration fields, run after the remote pass (wired by the composition root).</summary>
    public Func<GameConfigs, IReadOnlyList<(string Field, string Rule)>>? remoteConfigCheck;

    /// <summary>Creates the main wallet (key, initial amount, icon index, saved); wired by the economy subsystem.</summary>
    public Func<World, string, int, int, bool, IMainWallet>? mainWalletFactory;

    /// <summary>Answers whether the pointer is over a UI element; wired by the UI.</summary>
    public Func<bool>? isPointerOverUI;

    /// <summary>Hands the presentation's start-up services and its pointer-over-UI answer to the game; the composition root calls it once, before the first frame.</summary>
    public void UsePresentation(IGameStartupService audio, IGameStartupService notifications, IGameHaptics haptics, Func<bool> pointerOverUI)
    {
        audioManager = audio;
        fadingNotificationCreator = notifications;
        hapticManager = haptics;
        isPointerOverUI = pointerOverUI;
    }

    private readonly Action<bool> _onGameplayFinished;
    private readonly Action<bool> _onDebugPanelVisibilityChanged;
    private readonly Dictionary<string, int> _analyticsParameters = new(1);

    public GameManager()
    {
        _onGameplayFinished = OnGameplayFinished;
        _onDebugPanelVisibilityChanged = OnDebugPanelVisibilityChanged;
    }

    public GameState CurrentGameState { get; private set; } = GameState.None;

    public bool IsLoadingFinished => CurrentGameState > GameState.Loading;

    public IMainWallet? MainWallet { get; private set; }

    public event Action<GameState, GameState>? OnGameStateChanged;

    protected override void Awake()
    {
        base.Awake();
        DebugOptionsRegistry.Of(World).OnVisibilityChanged += _onDebugPanelVisibilityChanged;
    }

    protected override void Start()
    {
        GameConfigs? shared = GameConfigs.InstanceOrNull;
        if (shared == null)
        {
            // Everything reads and overrides the copy; the asset itself is never written.
            gameConfigs = (gameConfigs ?? new GameConfigs()).Clone();
            GameConfigs.Instance = gameConfigs;
        }
        else
        {
            gameConfigs = shared;
        }

        audioManager?.Initialize();
        fadingNotificationCreator?.Initialize();
        MainWallet = mainWalletFactory?.Invoke(World, PlayerPrefKeys.MainWallet, gameConfigs.StartingMoney, 0, true);

        World.Screen.TargetFrameRate = 60;
        World.Screen.MultiTouchEnabled = false;
        World.Screen.NeverSleep = true;
        World.Tweens.SetCapacity(500, 500);

        if (gameplayController != null)
            gameplayController.OnGameplayFinished += _onGameplayFinished;
        ChangeCurrentGameState(GameState.Loading);
    }

    public void InitializeAfterLoading()
    {
        GameConfigs configs = GameConfigs.Instance;
        if (!disableRemoteConfig && !configs.IsRemoteConfigApplied)
            ApplyRemoteConfig(configs);

        // The configuration (which --debug switches on) or a debug host enables the panel.
        if (configs.EnableDebugOptionsPanel || DebugOptionsRegistry.Of(World).IsDebugHost)
            debugOptionsPanelInitializer?.Invoke();
        gameplayController?.Initialize();
    }

    public void PrepareGameplay()
    {
        // The level's piles are counted as it is built.
        LevelScore.Of(World).Reset();
        gameplayController?.PrepareGameplay(LevelManager.Instance.LinearLevelIndex);
        ChangeCurrentGameState(GameState.Menu);
    }

    public void StartGameplay()
    {
        gameplayController?.StartGameplay();
        ChangeCurrentGameState(GameState.Gameplay);
        GameServices.Of(World).Analytics.LevelStarted(LevelManager.Instance.ReadableLinearLevelIndex, LevelParameters());
    }

    public void FullyFinishGameplay()
    {
        // Only a won level is closed: a continue still pending when the debug panel reloaded or
        // jumped, or the save was reset, must not complete the level built in its place.
        if (CurrentGameState != GameState.FinishSuccess)
            return;
        LevelManager levels = LevelManager.Instance;
        GameServices.Of(World).Analytics.LevelCompleted(levels.ReadableLinearLevelIndex, LevelParameters());
        levels.LinearLevelIndex = LevelManager.NextIndex(levels.LinearLevelIndex);
        // The level's progress is on disk before the next level starts.
        GameServices.Of(World).Settings.Flush();
        gameplayController?.UnloadGameplay();
        PrepareGameplay();
    }

    public void RetryGameplay()
    {
        GameServices.Of(World).Analytics.LevelFailed(LevelManager.Instance.ReadableLinearLevelIndex, LevelParameters());
        gameplayController?.UnloadGameplay();
        PrepareGameplay();
    }

    /// <summary>
    /// Deletes every stored key and brings what the player sees back to a fresh start: the first
    /// level on the menu, the starting balance, the upgrades at their first level, sound and
    /// vibration on.
    /// </summary>
    public void ResetSaveData()
    {
        GameServices.Of(World).Settings.DeleteAll();
        LevelManager.Instance.HardRestart();

        // The store is the truth, but the screens and the built level were made from the old
        // values; a fresh store has vibration on, and the haptics switch follows it.
        GameServices.Of(World).Haptics.IsEnabled = true;
        SteeringSettings.Of(World).Reload();
        gameplayController?.upgradesController?.NotifySaveDataDeleted();
        if (!IsLoadingFinished || gameplayController == null || !gameplayController.IsInitialized)
            return;
        gameplayController.UnloadGameplay();
        PrepareGameplay();
    }

    /// <summary>
    /// Stops the game clock while the debug options panel is open; closing it gives back the time
    /// scale it found, and never starts a game the pause panel holds.
    /// </summary>
    public void OnDebugPanelVisibilityChanged(bool isVisible)
    {
        GameClockFreeze freeze = GameClockFreeze.Of(World);
        if (isVisible)
            freeze.Hold(GameClockFreeze.FreezeReason.DebugPanel);
        else
            freeze.Release(GameClockFreeze.FreezeReason.DebugPanel);
    }

    protected override void LateUpdate()
    {
        if (CurrentGameState != GameState.Menu)
            return;
        if (!World.Input.PointerDown)
            return;
        if (isPointerOverUI != null && isPointerOverUI())
            return;
        StartGameplay();
    }

    private Dictionary<string, int> LevelParameters()
    {
        _analyticsParameters["LevelUniqueID"] = LevelManager.Instance.CurrentLevelUniqueID;

        // A fresh copy per event: an analytics client may keep the set.
        return new Dictionary<string, int>(_analyticsParameters);
    }

    private void ApplyRemoteConfig(GameConfigs configs)
    {
        // One pass over three owners: their expected warnings end in one console line.
        RemoteConfigPassSummary summary = RemoteConfigPassSummary.Of(World);
        summary.Begin();
        try
        {
            configs.ApplyRemoteConfig(World, remoteConfigCheck);
            gameplayController?.upgradesController?.ApplyRemoteConfig();
            (audioManager as IRemoteConfigurable)?.ApplyRemoteConfigs();
        }
        finally
        {
            summary.End(World.Logger);
        }
    }

    private void ChangeCurrentGameState(GameState newGameState)
    {
        GameState old = CurrentGameState;
        CurrentGameState = newGameState;
        OnGameStateChanged?.Invoke(old, newGameState);
    }

    private void OnGameplayFinished(bool success)
    {
        if (success)
        {
            ChangeCurrentGameState(GameState.FinishSuccess);
            hapticManager?.DoSuccessHaptic();
        }
        else
        {
            ChangeCurrentGameState(GameState.FinishFail);
            hapticManager?.DoFailureHaptic();
        }
    }

    protected override void OnDestroy()
    {
        OnGameStateChanged = null;
        DebugOptionsRegistry.Of(World).OnVisibilityChanged -= _onDebugPanelVisibilityChanged;
        if (gameplayController != null)
            gameplayController.OnGameplayFinished -= _onGameplayFinished;
        base.OnDestroy();
    }
}
