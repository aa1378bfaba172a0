/*
 * Carries one level through a fixed order of calls: Initialize once, then PrepareGameplay,
 * StartGameplay and UnloadGameplay for each level. Preparing builds the level and its player and
 * subscribes to their events; from then on those events drive the code, with road changes choosing
 * the stage and a death or the last road leading to the finish. CurrentStage and ActiveMiniGame
 * are the shared state: the stage handlers set them, and the camera code reads them. Unloading
 * returns the stage to None, so that the next level's switch to Runner counts as a change.
 */
using Bowline.Engine;
using Timer = Bowline.Engine.Timers.Timer;
using Bowline.Game.Runner;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Runs one level from its creation to its unloading: builds the level and its player, wires
/// the level's item managers and the player's events, tracks the stage and reports the end.
/// </summary>
public class GameplayController : Behaviour
{
    public LevelManager? levelManager;
    public EnvironmentManager? environmentManager;

    // wired by the presentation (CameraController), economy (UpgradesController, UpgradeVisualEffector)
    // and player (the MainPlayerController template) subsystems; each may be absent in tests.
    public IGameplayCamera? cameraController;
    public IGameplayUpgrades? upgradesController;
    public IUpgradeVisualEffector? upgradeVisualEffector;
    public ObjectTemplate? mainPlayerControllerTemplate;

    /// <summary>
    /// One slot, refilled with each level's player transform; the effector is handed this same
    /// array each time.
    /// </summary>
    private readonly Transform[] _effectTargets = new Transform[1];
    /// <summary>
    /// The handlers are stored as delegates built once in the constructor, so wiring each new level
    /// creates no new ones and removal uses the same instance that was added.
    /// </summary>
    private readonly Action<Component> _onMiniGameItemCollected;
    private readonly Action<Component> _onPerkItemCollected;
    private readonly Action _onPlayerDeath;
    private readonly Action _onLevelFinished;
    private readonly Action _onPlayerMoving;
    private readonly Action<RoadBase?, RoadBase?> _onActiveRoadChanged;
    private readonly Action _onMiniGameDeactivateRequest;
    private readonly Action<object, int> _onItemUpgraded;
    private readonly Action _finishAfterEnding;
    /// <summary>
    /// Belongs to the current level; null between levels and in a level that has no such manager.
    /// </summary>
    private IMiniGameItemSource? _miniGameItemSource;
    private Timer? _finishAfterDeathTimer;
    /// <summary>
    /// Mini-games of the current level that already carry the deactivate handler; a road entered
    /// twice would otherwise add it twice.
    /// </summary>
    private readonly List<IMiniGame> _subscribedMiniGames = new();

    public GameplayController()
    {
        _onMiniGameItemCollected = OnMiniGameItemCollected;
        _onPerkItemCollected = OnPerkItemCollected;
        _onPlayerDeath = OnPlayerDeath;
        _onLevelFinished = OnLevelFinished;
        _onPlayerMoving = OnPlayerMoving;
        _onActiveRoadChanged = OnActiveRoadChanged;
        _onMiniGameDeactivateRequest = OnMiniGameDeactivateRequest;
        _onItemUpgraded = OnItemUpgraded;
        _finishAfterEnding = FinishAfterEnding;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// True from StartGameplay until the finish is reported or the level is unloaded. It stays true
    /// through the second after a death and through the ending sequence.
    /// </summary>
    public bool IsActive { get; private set; }

    public GameplayStage CurrentStage { get; private set; } = GameplayStage.None;

    public IGameplayPlayer? MainPlayerController { get; private set; }

    /// <summary>
    /// Set when the player enters a mini-game's road, and null again once that mini-game is
    /// deactivated or the level unloaded.
    /// </summary>
    public IMiniGame? ActiveMiniGame { get; private set; }

    public event Action<GameplayStage>? OnGameplayStageChanged;

    public event Action<bool>? OnGameplayFinished;

    /// <summary>Levels whose last road was reached (deaths on the pre-ending road do not count).</summary>
    public int FullyFinishedLevelCount
    {
        // Read from and written to the settings store on each access, with no copy held here, so
        // deleting the saved data brings it back to 0.
        get => GameServices.Of(World).GetInt(PlayerPrefKeys.FullyCompletedLevelCount, 0);
        private set => GameServices.Of(World).SetInt(PlayerPrefKeys.FullyCompletedLevelCount, value);
    }

    /// <summary>
    /// Call it once: each call adds the upgrade handler again, while OnDestroy removes it a single
    /// time.
    /// </summary>
    public void Initialize()
    {
        if (upgradesController != null)
        {
            upgradesController.Initialize(GameManager.InstanceOrNull?.MainWallet);
            upgradesController.OnItemUpgraded += _onItemUpgraded;
        }

        // The effector needs the upgrades controller as its argument, so it is set up after it and
        // skipped when there is none.
        if (upgradesController != null)
            upgradeVisualEffector?.Initialize(upgradesController);
        levelManager?.Initialize();
        environmentManager?.Initialize();
        cameraController?.Initialize();
        IsInitialized = true;
    }

    /// <summary>
    /// Expects the previous level to be unloaded. If no level comes out of CreateLevel, it stops
    /// before making a player and the stage stays as it was.
    /// </summary>
    public void PrepareGameplay(int linearLevelIndex)
    {
        if (levelManager == null)
        {
            World.Logger.Error("Level Manager reference is null!");
            return;
        }

        levelManager.CreateLevel(linearLevelIndex);
        RunnerLevel? level = levelManager.CurrentRunnerLevelInstance;
        if (level == null)
            return;

        _miniGameItemSource = level.GetManager<IMiniGameItemSource>();
        if (_miniGameItemSource != null)
            _miniGameItemSource.OnMiniGameItemCollected += _onMiniGameItemCollected;
        IPerkItemSource? perks = level.GetManager<IPerkItemSource>();
        if (perks != null)
            perks.OnPerkItemCollected += _onPerkItemCollected;

        MainPlayerController = CreateMainPlayerController(level, GameConfigs.Instance.MainPlayerStartDistance);
        if (MainPlayerController != null)
        {
            _effectTargets[0] = MainPlayerController.Transform;
            upgradeVisualEffector?.AssignTargets(_effectTargets);
        }

        environmentManager?.GenerateEnvironmentAssets(level.roadManager);
        // The camera gets its target and pivot before the stage change below, because that change
        // forces an instant camera update, which would otherwise run with the old transforms.
        if (cameraController != null && MainPlayerController != null)
        {
            cameraController.TargetTransform = MainPlayerController.Transform;
            cameraController.PivotTransform = MainPlayerController.RunnerFollower?.RoadPivotTransform;
        }

        ChangeGameplayStage(GameplayStage.Runner, true);
    }

    /// <summary>
    /// Only sets the player going; the level, player and camera must already be in place from
    /// PrepareGameplay.
    /// </summary>
    public void StartGameplay()
    {
        IsActive = true;
        MainPlayerController?.SetActiveState(true);
    }

    public void UnloadGameplay()
    {
        // The level's own timers end with it: a reload within the second after a death must not
        // finish the next level.
        _finishAfterDeathTimer?.Cancel();
        _finishAfterDeathTimer = null;
        IsActive = false;
        levelManager?.UnloadLevel();
        environmentManager?.DestroyEnvironmentAssets();
        // Done while the player still exists, so it is told of the change to None; after the lines
        // below there would be nobody to tell.
        ChangeGameplayStage(GameplayStage.None, true);
        if (MainPlayerController != null)
            Destroy(MainPlayerController.Transform.GameObject);
        MainPlayerController = null;
        ActiveMiniGame = null;
        _subscribedMiniGames.Clear();
        _miniGameItemSource = null;
    }

    /// <summary>
    /// Returns null, after logging, when the template is missing or carries no player component; in
    /// the second case the object just created is destroyed so it does not linger in the scene.
    /// </summary>
    private IGameplayPlayer? CreateMainPlayerController(RunnerLevel runnerLevel, float startDistance)
    {
        if (mainPlayerControllerTemplate == null)
        {
            World.Logger.Error("Main Player Controller template is null!");
            return null;
        }

        GameObject go = World.Instantiate(mainPlayerControllerTemplate, Transform);
        IGameplayPlayer? player = go.GetComponent<IGameplayPlayer>();
        if (player == null)
        {
            World.Logger.Error("Main Player Controller template has no player controller!");
            Destroy(go);
            return null;
        }

        player.Initialize(runnerLevel);
        player.OnDeath += _onPlayerDeath;
        player.OnLevelFinished += _onLevelFinished;
        RunnerFollowerBase? follower = player.RunnerFollower;
        // Handlers go on before the teleport, so a move or road change it raises is heard.
        // MainPlayerController is not assigned yet at that point, which is why the handlers check
        // it for null.
        if (follower != null)
        {
            follower.OnMoving += _onPlayerMoving;
            follower.OnActiveRoadChanged += _onActiveRoadChanged;
            follower.TeleportToPosition(startDistance, 0f);
        }

        return player;
    }

    private void FinishGameplay(bool success)
    {
        IsActive = false;
        OnGameplayFinished?.Invoke(success);
    }

    /// <summary>
    /// Asking for the current stage does nothing, so passing from one plain road to the next leaves
    /// the camera alone. Otherwise the stage is stored first, then the player, the camera and the
    /// listeners are told, in that order.
    /// </summary>
    private void ChangeGameplayStage(GameplayStage newStage, bool instant)
    {
        if (newStage == CurrentStage)
            return;
        GameplayStage previous = CurrentStage;
        CurrentStage = newStage;
        MainPlayerController?.ChangeStageMode(previous, newStage);
        ApplyStageChangesForCamera(CurrentStage, instant);
        OnGameplayStageChanged?.Invoke(CurrentStage);
    }

    private void ApplyStageChangesForCamera(GameplayStage newStage, bool instant)
    {
        IGameplayCamera? cam = cameraController;
        if (cam == null)
            return;
        GameConfigs c = GameConfigs.Instance;
        // Only a playing mini-game gives the camera something to keep in view besides the player.
        cam.FocusTransform = newStage == GameplayStage.MiniGame ? ActiveMiniGame?.CameraFocus : null;
        // None and Runner share the default case. A return from a mini-game to Runner passes
        // instant as false, so only preparing and unloading a level force the camera into place.
        switch (newStage)
        {
            case GameplayStage.PreEnding:
                cam.SetModeValues(c.CameraPreEndingModeDistance, c.CameraPreEndingModeHeight, c.CameraPreEndingModeTiltAngle, c.CameraPreEndingModePanAngle, c.CameraPreEndingModeOffsetZ);
                cam.SetNearFarClipPlaneDistance(null, c.CameraPreEndingModeFarClipDistance, true);
                break;
            case GameplayStage.MiniGame:
                cam.SetModeValues(c.CameraMiniGameModeDistance, c.CameraMiniGameModeHeight, c.CameraMiniGameModeTiltAngle, c.CameraMiniGameModePanAngle, c.CameraMiniGameModeOffsetZ);
                cam.SetNearFarClipPlaneDistance(null, null, true);
                break;
            default:
                cam.SetModeValues(c.CameraRunnerModeDistance, c.CameraRunnerModeHeight, c.CameraRunnerModeTiltAngle, c.CameraRunnerModePanAngle, c.CameraRunnerModeOffsetZ);
                cam.SetNearFarClipPlaneDistance(null, null, true);
                if (instant)
                    cam.ForceUpdateInstantly();
                break;
        }
    }

    private void OnPlayerMoving()
    {
        RunnerFollowerBase? follower = MainPlayerController?.RunnerFollower;
        if (_miniGameItemSource != null && follower != null)
            _miniGameItemSource.MainPlayerDistanceUpdated(follower.ActiveRoadDistance);
    }

    /// <summary>
    /// Picks the stage from the kind of road: a mini-game component wins, then the pre-ending road,
    /// and anything else means Runner. A null road changes nothing.
    /// </summary>
    private void OnActiveRoadChanged(RoadBase? previousRoad, RoadBase? activeRoad)
    {
        if (activeRoad == null)
            return;
        IMiniGame? miniGame = activeRoad.GetComponent<IMiniGame>();
        if (miniGame != null)
        {
            // Once per mini-game and level: the subscription goes with the level's objects.
            if (!_subscribedMiniGames.Contains(miniGame))
            {
                miniGame.OnDeactivateRequest += _onMiniGameDeactivateRequest;
                _subscribedMiniGames.Add(miniGame);
            }

            // Must be set before the stage change, since the camera takes its focus from
            // ActiveMiniGame during it.
            ActiveMiniGame = miniGame;
            miniGame.HideEntryGate();
            ChangeGameplayStage(GameplayStage.MiniGame, false);
            if (MainPlayerController != null)
                miniGame.Activate(MainPlayerController);
        }
        else if (activeRoad is PreEndingSplineRoad)
        {
            levelManager?.CurrentRunnerLevelInstance?.roadManager?.EndingRoad?.StartLightSaberEffect();
            ChangeGameplayStage(GameplayStage.PreEnding, false);
        }
        else
        {
            ChangeGameplayStage(GameplayStage.Runner, false);
        }

        // Reached after the stage is settled: leaving a mini-game's road for another kind of road
        // closes the mini-game that was left.
        if (CurrentStage != GameplayStage.MiniGame && ActiveMiniGame != null)
        {
            ActiveMiniGame.Deactivate();
            ActiveMiniGame = null;
        }
    }

    /// <summary>
    /// The mini-game itself asks to end, so the stage returns to Runner while the player may still
    /// be on its road.
    /// </summary>
    private void OnMiniGameDeactivateRequest()
    {
        if (ActiveMiniGame != null)
        {
            ActiveMiniGame.Deactivate();
            ActiveMiniGame = null;
        }

        ChangeGameplayStage(GameplayStage.Runner, false);
    }

    private void OnMiniGameItemCollected(Component item)
    {
        RunnerLevel? level = levelManager?.CurrentRunnerLevelInstance;
        RunnerFollowerBase? follower = MainPlayerController?.RunnerFollower;
        if (level == null || follower == null)
            return;
        // The receiver is found by the player's distance along the road, not through
        // ActiveMiniGame; where no mini-game matches, the item goes nowhere.
        level.GetMiniGameFromDistance(follower.ActiveRoadDistance)?.CollectItem(item);
    }

    private void OnPerkItemCollected(Component perkItem) => MainPlayerController?.AddCollectedPerk(perkItem);

    /// <summary>
    /// The player stops at once, but the finish is reported one second later. A second death within
    /// that second cancels the first timer and starts the wait again, so the finish is reported
    /// once.
    /// </summary>
    private void OnPlayerDeath()
    {
        MainPlayerController?.SetActiveState(false);
        // The stop is felt before the level is summed up.
        cameraController?.Jolt();

        // Real time: the delay also runs out while the game is paused. Owned by the level, so it
        // dies with it even when the level goes without an unload.
        _finishAfterDeathTimer?.Cancel();
        // The level owns the timer when there is one; otherwise this controller does.
        Component? owner = levelManager?.CurrentRunnerLevelInstance;
        _finishAfterDeathTimer = World.Timers.Register(1f, _finishAfterEnding, owner ?? this, useRealTime: true);
    }

    /// <summary>
    /// The ending sequence calls back when it is done; without a level the finish is reported
    /// straight away. The count goes up by one here, for example from 4 to 5, without waiting for
    /// that callback.
    /// </summary>
    private void OnLevelFinished()
    {
        RunnerLevel? level = levelManager?.CurrentRunnerLevelInstance;
        if (level != null)
            level.PlayEndingSequence(_finishAfterEnding);
        else
            FinishAfterEnding();
        FullyFinishedLevelCount = FullyFinishedLevelCount + 1;
    }

    /// <summary>
    /// Both a death and a reached end come through here, so listeners receive true in either case.
    /// </summary>
    private void FinishAfterEnding() => FinishGameplay(true);

    private void OnItemUpgraded(object upgradeItem, int readableLevelIndex)
    {
        // Only the evolve upgrade touches a level already built; the bows' starting level follows
        // its new effect at once. Other upgrades are ignored here.
        if (upgradeItem is IEvolveUpgradeItem evolve)
            levelManager?.CurrentRunnerLevelInstance?.SetMiniGameBowStartingLevel(evolve.EffectAsInt);
    }

    /// <summary>
    /// Clears this controller's own listeners and takes its handler off the upgrades controller,
    /// which would otherwise keep calling a destroyed object.
    /// </summary>
    protected override void OnDestroy()
    {
        OnGameplayStageChanged = null;
        OnGameplayFinished = null;
        if (upgradesController != null)
            upgradesController.OnItemUpgraded -= _onItemUpgraded;
        base.OnDestroy();
    }
}
