using System.Diagnostics.CodeAnalysis;
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.Autoplay;

/// <summary>
/// The built-in player of --autoplay. Each frame, before the world steps, it writes the pointer
/// the way a player's mouse would: on the menu and success screens it clicks affordable upgrades
/// and then the start or continue button; in play it holds the pointer and drags it sideways by
/// the pixels the runner input turns into the wanted lateral move. It reads the game to decide
/// and never calls the game to act.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Frames to let a screen settle (its show animation) before pressing on it.</summary>
    public const int ScreenSettleFrames = 20;

    /// <summary>Frames between two clicks, so each click's effect shows before the next decision.</summary>
    public const int ClickCooldownFrames = 8;

    /// <summary>Frames after which a click that changed nothing is tried again.</summary>
    public const int RetryFrames = 240;

    /// <summary>Largest lateral offset change asked for in one frame: a human-speed drag.</summary>
    public const float MaxOffsetStepPerFrame = 0.06f;

    private readonly AutopilotPointer _pointer = new();
    private readonly AutopilotSteering _steering;
    private readonly AutopilotSkill _skill;
    private readonly Random _random;
    private readonly float[] _plans;
    private readonly List<UpgradeItemWidget> _widgets = new(8);
    private readonly List<AutopilotLevelRecord> _levels = new();

    private GameManager? _gameManager;
    private GameState _state = GameState.None;
    private int _framesInState;
    private int _cooldown;
    private int _framesSinceScreenClick;
    private RunnerLevel? _level;
    private RunnerFollowerInput? _input;
    private double _levelStartTime;
    private long _levelStartMoney;
    private int _levelIndexAtStart;
    private int _levelIdAtStart;
    private int _planCount;
    private int _aimErrorFrames;
    private float _aimError;

    public Autopilot()
        : this(AutopilotSkill.Expert)
    {
    }

    public Autopilot(AutopilotSkill skill)
    {
        _skill = skill;
        _random = new Random(skill.Seed);
        _steering = new AutopilotSteering(skill, _random);
        _plans = new float[Math.Max(skill.ReactionFrames, 0) + 1];
    }

    public AutopilotSkill Skill => _skill;

    /// <summary>Whether upgrades are bought on the menu and success screens.</summary>
    public bool BuyUpgrades { get; set; } = true;

    /// <summary>Upgrade levels bought in this run (by clicking).</summary>
    public int UpgradeClicks { get; private set; }

    /// <summary>One record per completed level, in order.</summary>
    public IReadOnlyList<AutopilotLevelRecord> Levels => _levels;

    public AutopilotSteering Steering => _steering;

    [SuppressMessage("Naming", "CA1720", Justification = "The screen pointer it drives, not a machine address.")]
    public AutopilotPointer Pointer => _pointer;

    /// <summary>Raised when a level's success screen shows, with what the level gave.</summary>
    public event Action<AutopilotLevelRecord>? OnLevelRecorded;

    /// <summary>Writes this frame's pointer into the world; call once before each step.</summary>
    public void Feed(World world)
    {
        using World.Scope scope = world.MakeCurrent();
        _gameManager ??= world.FindFirstComponent<GameManager>();
        GameManager? game = _gameManager;
        if (game == null || game.IsDestroyed)
        {
            _pointer.Apply(world);
            return;
        }

        GameState state = game.CurrentGameState;
        if (state != _state)
            EnterState(world, game, state);
        else
            _framesInState++;

        if (_cooldown > 0)
            _cooldown--;
        _framesSinceScreenClick++;

        if (!_pointer.IsClicking)
        {
            switch (state)
            {
                case GameState.Menu:
                    MenuFrame(world, game);
                    break;
                case GameState.Gameplay:
                    GameplayFrame(world, game);
                    break;
                case GameState.FinishSuccess:
                case GameState.FinishFail:
                    FinishFrame(world, state);
                    break;
                default:
                    _pointer.Release();
                    break;
            }
        }

        _pointer.Apply(world);
    }

    private void EnterState(World world, GameManager game, GameState state)
    {
        GameState previous = _state;
        _state = state;
        _framesInState = 0;
        _framesSinceScreenClick = RetryFrames;
        _pointer.Release();
        LevelManager? levels = world.FindFirstComponent<LevelManager>();
        RunStatistics stats = RunStatistics.Of(world);
        if (state == GameState.Gameplay)
        {
            _steering.Reset();
            _planCount = 0;
            _aimErrorFrames = 0;
            _aimError = 0f;
            _level = levels?.CurrentRunnerLevelInstance;
            _levelStartTime = world.Time.Time;
            _levelStartMoney = stats.MoneyEarned;
            _levelIndexAtStart = levels?.LinearLevelIndex ?? 0;
            _levelIdAtStart = levels?.CurrentLevelUniqueID ?? -1;
        }
        else if (state == GameState.FinishSuccess && previous == GameState.Gameplay)
        {
            float balance = game.MainWallet?.CurrencyAmount ?? 0f;
            var record = new AutopilotLevelRecord
            {
                LinearLevelIndex = _levelIndexAtStart,
                LevelId = _levelIdAtStart,
                PlaySeconds = world.Time.Time - _levelStartTime,
                MoneyEarned = stats.MoneyEarned - _levelStartMoney,
                BalanceAtEnd = balance,
                UpgradesAffordable = CountAffordable(world.FindFirstComponent<UpgradesController>(), balance),
            };
            _levels.Add(record);
            OnLevelRecorded?.Invoke(record);
        }
    }

    private void MenuFrame(World world, GameManager game)
    {
        if (_framesInState < ScreenSettleFrames || _cooldown > 0)
            return;
        if (BuyUpgrades && TryClickUpgrade(world))
            return;
        if (_framesSinceScreenClick < RetryFrames)
            return;
        Button? start = world.FindFirstComponent<MenuPanel>()?.startButton;
        if (start != null && !AutopilotPointer.IsReachable(start))
            start = null;
        if (start != null && _pointer.BeginClick(start))
        {
            _framesSinceScreenClick = 0;
            return;
        }

        // No start button on screen: a tap outside the UI starts the level as well.
        _pointer.BeginClick(new System.Numerics.Vector2(world.Screen.Width * 0.5f, world.Screen.Height * AutopilotPointer.DragHeight));
        _framesSinceScreenClick = 0;
    }

    private void FinishFrame(World world, GameState state)
    {
        if (_framesInState < ScreenSettleFrames || _cooldown > 0)
            return;
        if (state == GameState.FinishSuccess && BuyUpgrades && TryClickUpgrade(world))
            return;
        if (_framesSinceScreenClick < RetryFrames)
            return;
        Button? button = state == GameState.FinishSuccess
            ? world.FindFirstComponent<FinishSuccessPanel>()?.continueButton
            : world.FindFirstComponent<FinishFailPanel>()?.retryButton;
        if (button != null && !AutopilotPointer.IsReachable(button))
            button = null;
        if (button != null && _pointer.BeginClick(button))
            _framesSinceScreenClick = 0;
    }

    private void GameplayFrame(World world, GameManager game)
    {
        RunnerFollowerBase? follower = game.gameplayController?.MainPlayerController?.RunnerFollower;
        RunnerLevel? level = _level ?? world.FindFirstComponent<LevelManager>()?.CurrentRunnerLevelInstance;
        if (follower == null || level == null || follower.IsDestroyed || !follower.IsInitialized)
        {
            _pointer.Release();
            return;
        }

        if (_input == null || _input.IsDestroyed || _input.runnerFollower != follower)
            _input = FindInput(follower);
        float target = Delayed(_steering.ChooseOffset(follower, level)) + AimError();
        target = Math.Clamp(target, -1f, 1f);
        float step = _skill.MaxOffsetStepPerFrame;
        float delta = Math.Clamp(target - follower.ActiveRoadOffset, -step, step);
        _pointer.Drag(world, PixelsForOffset(world, follower, level, delta, _input));
    }

    /// <summary>The plan made <see cref="AutopilotSkill.ReactionFrames"/> ago: the hand lags the eye.</summary>
    private float Delayed(float plan)
    {
        int n = _plans.Length;
        _plans[_planCount % n] = plan;
        _planCount++;
        return _planCount < n ? _plans[0] : _plans[_planCount % n];
    }

    /// <summary>A steering error that wanders: a new one every few dozen frames.</summary>
    private float AimError()
    {
        if (_skill.AimError <= 0f)
            return 0f;
        if (_aimErrorFrames-- <= 0)
        {
            _aimErrorFrames = _skill.AimErrorFrames;
            _aimError = ((float)_random.NextDouble() * 2f - 1f) * _skill.AimError;
        }

        return _aimError;
    }

    /// <summary>
    /// The pointer travel that moves the follower's offset by <paramref name="deltaOffset"/>: the
    /// runner input gives (pixels / dpi) / radius as its lateral value, and the follower adds
    /// value × lateral speed / road width to its offset.
    /// </summary>
    public static float PixelsForOffset(World world, RunnerFollowerBase follower, RunnerLevel level, float deltaOffset, RunnerFollowerInput? input = null)
    {
        if (MathF.Abs(deltaOffset) < 1e-4f || level.roadManager == null)
            return 0f;
        float width = level.roadManager.GetRoadPoint(follower.ActiveRoadDistance, 0f).RoadWidth;
        if (width <= 1e-3f || follower.lateralSpeed <= 1e-4f)
            return 0f;
        input ??= FindInput(follower);
        float radius = input != null ? input.EffectiveRadiusInch : GameConfigs.Instance.MainPlayerInputRadiusInInch;
        float dpi = world.Screen.Dpi > 0f ? world.Screen.Dpi : RunnerFollowerInput.FallbackDpi;
        float value = Math.Clamp(deltaOffset * width / follower.lateralSpeed, -1f, 1f);
        return value * radius * dpi;
    }

    /// <summary>The runner input that drives a follower: on the follower's object or elsewhere in the player's tree.</summary>
    public static RunnerFollowerInput? FindInput(RunnerFollowerBase follower) =>
        follower.GetComponent<RunnerFollowerInput>() ?? follower.GetComponentInParent<RunnerFollowerInput>()
        ?? follower.Transform.Root.GameObject.GetComponentInChildren<RunnerFollowerInput>();

    private bool TryClickUpgrade(World world)
    {
        _widgets.Clear();
        world.FindComponents(_widgets);
        UpgradeItemWidget? best = null;
        int reachable = 0;
        for (int i = 0; i < _widgets.Count; i++)
        {
            UpgradeItemWidget w = _widgets[i];
            Button? button = w.Button;
            if (w.UpgradeItem == null || button == null || !w.IsShown || !AutopilotPointer.IsReachable(button))
                continue;
            if (!_skill.BuysCheapestFirst)
            {
                // Any card it can press: keep one of the reachable ones with equal chance.
                reachable++;
                if (_random.Next(reachable) == 0)
                    best = w;
                continue;
            }

            // Cheapest first: the most levels for the money.
            if (best == null || w.UpgradeItem.Price < best.UpgradeItem!.Price)
                best = w;
        }

        if (best == null || !_pointer.BeginClick(best.Button!))
            return false;
        UpgradeClicks++;
        _cooldown = ClickCooldownFrames;
        return true;
    }

    /// <summary>Upgrade levels a balance buys when the cheapest is always bought next.</summary>
    public static int CountAffordable(UpgradesController? upgrades, float balance)
    {
        if (upgrades == null)
            return 0;
        var levels = new Dictionary<UpgradeItemBase, int>();
        int count = 0;
        while (count < 1000)
        {
            UpgradeItemBase? cheapest = null;
            int cheapestPrice = int.MaxValue;
            foreach (UpgradeItemBase item in upgrades.AllUpgradeItems)
            {
                if (!item.Enabled)
                    continue;
                int level = levels.TryGetValue(item, out int l) ? l : item.ReadableLevelIndex;
                if (item.MaxLevel > 0 && level >= item.MaxLevel)
                    continue;
                int price = item.PriceValueForLevel(level);
                if (price < cheapestPrice)
                {
                    cheapestPrice = price;
                    cheapest = item;
                }
            }

            if (cheapest == null || cheapestPrice > balance)
                break;
            balance -= cheapestPrice;
            levels[cheapest] = (levels.TryGetValue(cheapest, out int c) ? c : cheapest.ReadableLevelIndex) + 1;
            count++;
        }

        return count;
    }
}
