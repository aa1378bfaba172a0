/*
 * Decides in each frame which help line, if any, stands at the top of the play screen, and shows
 * the rope count during the rope mini-game. Update first follows the current gameplay controller's
 * stage event, then ages the line on screen, then picks the next one: the mini-game comes before
 * steering, and steering before spools and perks. Show and Clear handle the message, its key and
 * its visibility, while the settings store remembers by key which lines have been seen. Leaving
 * the Gameplay state clears the line, the rope count and the level timer.
 */
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// Short lines at the top of the play screen that explain the game the first time it needs
/// explaining, in the player's own input: steering at the first start, spools and perk banners
/// when the first comes into range, the rope mini-game on entry. Each first-time hint shows once
/// and is remembered in the settings store. In the mini-game the rope left stays on screen (the
/// bow walks far from the camera), with the lane hint at each entry; with no rope the game says
/// so instead of skipping it silently.
/// </summary>
public sealed class PlayerHints : Behaviour
{
    public const float HintSeconds = 4.5f;
    public const float SteeringHintSeconds = 6f;
    public const float MiniGameHintSeconds = 4f;
    public const float NoRopeSeconds = 2.5f;

    /// <summary>How far ahead a spool or banner is when its hint appears, in metres.</summary>
    public const float LookAhead = 28f;

    public const string SteerWithMouse = "Drag with the mouse or use A/D to steer";
    public const string SteerWithKeys = "Use A/D or the arrow keys to steer";
    public const string SteerWithPad = "Use the left stick to steer";
    public const string SpoolsHint = "Shoot the rope spools to fill them, then run past to collect the rope";
    public const string PerksHint = "Shoot a perk banner to fill its stars, then run into it";
    public const string MiniGameHint = "Steer into a lane: your rope builds that lane's bow";
    public const string NoRopeHint = "No rope collected - shoot the spools on the road next time";

    public GameManager? gameManager;
    public CanvasGroup? hintGroup;
    public Text? hintText;
    public CanvasGroup? ropeGroup;
    public Text? ropeCountText;

    private readonly Action<GameplayStage> _onStageChanged;
    private GameplayController? _subscribed;
    private string? _message;
    private float _messageLeft;
    /// <summary>
    /// Store key of the line on screen, or null for a line that is not remembered. Update compares
    /// it with the steering key, because the steering line can end on the player's input and change
    /// its text with the device.
    /// </summary>
    private string? _messageKey;
    private float _levelTime;
    /// <summary>
    /// Used as a flag: negative until the mini-game's entry hint has been shown, then 0 until the
    /// stage or the game state changes.
    /// </summary>
    private float _miniGameTime = -1f;
    /// <summary>
    /// -1 stands for hidden and matches the group's starting alpha of 0, so the first
    /// SetRopeCount(-1) has nothing to do.
    /// </summary>
    private int _shownRope = -1;
    private InputDevice _steerDevice;

    public PlayerHints()
    {
        _onStageChanged = OnStageChanged;
    }

    /// <summary>The line shown now, or null.</summary>
    public string? CurrentHint => _message;

    public bool IsRopeCountShown => ropeGroup != null && ropeGroup.Alpha > 0f;

    public static string SteeringHintFor(InputDevice device) => device switch
    {
        InputDevice.Pad => SteerWithPad,
        InputDevice.Keyboard => SteerWithKeys,
        _ => SteerWithMouse,
    };

    protected override void Update()
    {
        GameplayController? gameplay = gameManager?.gameplayController;
        Subscribe(gameplay);
        float dt = World.Time.UnscaledDeltaTime;
        if (gameManager == null || gameplay == null || gameManager.CurrentGameState != GameState.Gameplay)
        {
            _levelTime = 0f;
            _miniGameTime = -1f;
            Clear();
            SetRopeCount(-1);
            return;
        }

        // Real seconds, counted only while the game clock runs: slow motion does not delay the
        // first hint, and a pause does not use up its wait.
        if (World.Time.TimeScale > 0f)
            _levelTime += dt;
        if (_message != null)
        {
            // Game time here, so a line keeps its remaining seconds while the clock is held by a
            // pause.
            _messageLeft -= World.Time.DeltaTime;
            if (_messageLeft <= 0f || (_messageKey == PlayerPrefKeys.HintSteeringShown && HasSteered()))
                Clear();
        }

        // The steering line names the device in the player's hands, and follows a switch to another.
        if (_messageKey == PlayerPrefKeys.HintSteeringShown && World.Input.LastDevice != _steerDevice)
        {
            _steerDevice = World.Input.LastDevice;
            _message = SteeringHintFor(_steerDevice);
            hintText?.SetText(_message);
        }

        bool inMiniGame = gameplay.CurrentStage == GameplayStage.MiniGame && gameplay.ActiveMiniGame is RopeMiniGame;
        if (inMiniGame)
        {
            var rope = (RopeMiniGame)gameplay.ActiveMiniGame!;
            if (_miniGameTime < 0f)
            {
                _miniGameTime = 0f;
                // Forced, so it replaces a line still showing from the run. Its key is stored but
                // not checked first, which is why it returns at each entry.
                Show(MiniGameHint, MiniGameHintSeconds, PlayerPrefKeys.HintMiniGameShown, force: true);
            }

            SetRopeCount(rope.CurrentResourcesAsInt);
            return;
        }

        SetRopeCount(-1);
        if (_message != null)
            return;

        if (!IsShown(PlayerPrefKeys.HintSteeringShown) && _levelTime > 0.5f)
        {
            _steerDevice = World.Input.LastDevice;
            Show(SteeringHintFor(_steerDevice), SteeringHintSeconds, PlayerPrefKeys.HintSteeringShown);
            return;
        }

        RunnerLevel? level = gameManager.gameplayController?.levelManager?.CurrentRunnerLevelInstance;
        // Falls back to 0, the start of the road, when there is no player or follower to ask.
        float at = (gameplay.MainPlayerController as PlayerControllerBase)?.RunnerFollower?.ActiveRoadDistance ?? 0f;
        if (level == null)
            return;
        // One line per frame at most: a due spool hint goes first, and the perk hint waits until
        // that line has cleared.
        if (!IsShown(PlayerPrefKeys.HintSpoolsShown) && SpoolAhead(level, at))
            Show(SpoolsHint, HintSeconds, PlayerPrefKeys.HintSpoolsShown);
        else if (!IsShown(PlayerPrefKeys.HintPerksShown) && PerkAhead(level, at))
            Show(PerksHint, HintSeconds, PlayerPrefKeys.HintPerksShown);
    }

    private bool HasSteered()
    {
        InputState input = World.Input;
        // With 6 seconds in total, input counts only once less than 4 remain, so the line stays
        // readable for 2 seconds even if the player is already steering.
        return _messageLeft < SteeringHintSeconds - 2f && (input.PointerHeld || input.SteerAxis != 0f);
    }

    private static bool SpoolAhead(RunnerLevel level, float at)
    {
        MiniGameItemManager? items = level.GetManager<MiniGameItemManager>();
        if (items == null)
            return false;
        for (int i = 0; i < items.MiniGameItems.Count; i++)
        {
            MiniGameItemBase item = items.MiniGameItems[i];
            // Positive means still in front of the player. At 100 on the road, a spool at 120 is
            // 20 ahead and counts, one at 130 is 30 ahead and does not, and one at 100 or less is
            // already reached.
            float ahead = item.RoadDistance - at;
            if (!item.IsCollected && ahead > 0f && ahead < LookAhead)
                return true;
        }

        return false;
    }

    private static bool PerkAhead(RunnerLevel level, float at)
    {
        PerkItemManager? perks = level.GetManager<PerkItemManager>();
        if (perks == null)
            return false;
        for (int i = 0; i < perks.PerkItems.Count; i++)
        {
            PerkItem perk = perks.PerkItems[i];
            RunnerLevelObjectTransform? place = perk.RunnerLevelObjectTransform;
            // A perk without a place on the road gets negative infinity and so can't count as
            // ahead.
            float ahead = (place?.roadDistance ?? float.NegativeInfinity) - at;
            if (!perk.IsCollected && ahead > 0f && ahead < LookAhead)
                return true;
        }

        return false;
    }

    private void OnStageChanged(GameplayStage stage)
    {
        // Runs from the stage event, outside Update. The null key means the line is not
        // remembered, so it can appear whenever the mini-game begins without rope to spend.
        if (stage == GameplayStage.MiniGame && gameManager?.gameplayController?.ActiveMiniGame is RopeMiniGame rope && !rope.HasResourceToSpend)
            Show(NoRopeHint, NoRopeSeconds, null, force: true);
        if (stage != GameplayStage.MiniGame)
            _miniGameTime = -1f;
    }

    private bool IsShown(string key) => GameServices.Of(World).GetInt(key, 0) == 1;

    private void Show(string message, float seconds, string? rememberKey, bool force = false)
    {
        if (_message != null && !force)
            return;
        _message = message;
        _messageLeft = seconds;
        _messageKey = rememberKey;
        hintText?.SetText(message);
        if (hintGroup != null)
            hintGroup.Alpha = 1f;
        // Stored as soon as the line appears, not when it ends, so a line cut short still counts
        // as seen.
        if (rememberKey != null && !IsShown(rememberKey))
            GameServices.Of(World).SetInt(rememberKey, 1);
    }

    private void Clear()
    {
        if (_message == null)
            return;
        _message = null;
        _messageKey = null;
        if (hintGroup != null)
            hintGroup.Alpha = 0f;
    }

    private void SetRopeCount(int rope)
    {
        if (rope == _shownRope)
            return;
        // Callers pass the count in each frame; remembering the last one limits the alpha and text
        // changes to frames where it differs.
        _shownRope = rope;
        if (ropeGroup != null)
            ropeGroup.Alpha = rope >= 0 ? 1f : 0f;
        if (rope >= 0)
            ropeCountText?.SetText(NumberTexts.Get(rope));
    }

    private void Subscribe(GameplayController? gameplay)
    {
        // Called in each frame, so it must do nothing while the controller is the same. On a
        // change it leaves the old controller first, otherwise a stage change there would still
        // reach these hints.
        if (gameplay == _subscribed)
            return;
        if (_subscribed != null)
            _subscribed.OnGameplayStageChanged -= _onStageChanged;
        _subscribed = gameplay;
        if (gameplay != null)
            gameplay.OnGameplayStageChanged += _onStageChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnGameplayStageChanged -= _onStageChanged;
        _subscribed = null;
    }
}
