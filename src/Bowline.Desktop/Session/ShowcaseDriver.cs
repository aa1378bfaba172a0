using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Session;

/// <summary>
/// Ends a run at a chosen moment so its last frame can be saved (screenshots for the docs):
/// when the game reaches a state or stage, plus a delay, optionally with a panel opened.
/// </summary>
public sealed class ShowcaseDriver
{
    private readonly string _when;
    private readonly float _delaySeconds;
    private readonly string? _open;
    private double _reachedAt = -1;
    private bool _opened;

    private ShowcaseDriver(string when, float delaySeconds, string? open)
    {
        _when = when;
        _delaySeconds = delaySeconds;
        _open = open;
    }

    /// <summary>The moments a run can end at, for the usage line and the check of the flag.</summary>
    public const string KnownConditions = "Loading, Menu, Gameplay, FinishSuccess, MiniGame, PreEnding, GatePassed, Pickup, Banner, Stopped or Finish";

    /// <summary>
    /// "Loading", "Menu", "Gameplay", "FinishSuccess" (game states), "MiniGame", "PreEnding"
    /// (stages), "GatePassed" (the first gate the bow goes through), "Pickup" (the first money
    /// pile it collects), "Banner" (the bow a few metres before its first perk banner), "Stopped"
    /// (a standing block stopped the bow) or "Finish" (the bow at the finish line), with an optional ":seconds".
    /// </summary>
    public static ShowcaseDriver? Parse(string? when, string? open)
    {
        if (string.IsNullOrEmpty(when) || !TryParseCondition(when, out string state, out float delay))
            return null;
        return new ShowcaseDriver(state, delay, open);
    }

    /// <summary>The longest wait a condition may ask for, in seconds.</summary>
    public const float MaxDelaySeconds = 3600f;

    /// <summary>A known moment (see <see cref="KnownConditions"/>), optionally ":SECONDS" with a finite delay from 0 to an hour (1 s when not given).</summary>
    public static bool TryParseCondition(string when, out string state, out float delaySeconds)
    {
        string[] parts = when.Split(':');
        state = parts[0];
        delaySeconds = 1f;
        if (parts.Length > 2 || state is not ("Loading" or "Menu" or "Gameplay" or "FinishSuccess" or "MiniGame" or "PreEnding" or "GatePassed" or "Pickup" or "Banner" or "Stopped" or "Finish"))
            return false;
        if (parts.Length == 1)
            return true;
        return float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out delaySeconds) &&
               float.IsFinite(delaySeconds) && delaySeconds >= 0f && delaySeconds <= MaxDelaySeconds;
    }

    public static bool IsKnownCondition(string when) => TryParseCondition(when, out _, out _);

    /// <summary>True once the moment has come and waited its delay.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Looks at the frame that just ran: notes when the moment came, opens the panel halfway through the wait.</summary>
    public void Update(ComposedGame game, IInputSource? input = null)
    {
        World world = game.World;
        if (_reachedAt < 0 && Reached(game.Scene))
            _reachedAt = world.Time.UnscaledTime;
        if (_reachedAt < 0)
            return;
        // Halfway through the wait the screen has settled, and the panel has time to show.
        if (!_opened && _open != null && world.Time.UnscaledTime - _reachedAt >= _delaySeconds * 0.5)
        {
            _opened = true;
            Open(world, game.Presentation, input);
        }

        IsDone = world.Time.UnscaledTime - _reachedAt >= _delaySeconds;
    }

    private bool Reached(GameScene scene)
    {
        GameManager gm = scene.GameManager;
        GameplayController gc = scene.GameplayController;
        RunStatistics stats = RunStatistics.Of(scene.World);
        return _when switch
        {
            "Loading" => gm.CurrentGameState == GameState.Loading,
            "GatePassed" => stats.GatesPassed > 0,
            "Pickup" => gm.CurrentGameState == GameState.Gameplay && stats.MoneyEarned > 0,
            "Menu" => gm.CurrentGameState == GameState.Menu,
            "Gameplay" => gm.CurrentGameState == GameState.Gameplay,
            "FinishSuccess" => gm.CurrentGameState == GameState.FinishSuccess,
            "MiniGame" => gc.CurrentStage == GameplayStage.MiniGame,
            "PreEnding" => gc.CurrentStage == GameplayStage.PreEnding,
            "Banner" => gm.CurrentGameState == GameState.Gameplay && NearBanner(gc),
            "Stopped" => gm.CurrentGameState == GameState.Gameplay && gc.MainPlayerController is Bowline.Game.Player.PlayerControllerBase { IsDead: true },
            "Finish" => gm.CurrentGameState == GameState.Gameplay && scene.LevelManager.CurrentRunnerLevelInstance?.roadManager?.EndingRoad is { IsEndingAnimationActive: true },
            _ => false,
        };
    }

    private const float BannerDistance = 7f;

    private static bool NearBanner(GameplayController gc)
    {
        Transform? player = gc.MainPlayerController?.Transform;
        PerkItemManager? perks = gc.levelManager?.CurrentRunnerLevelInstance?.GetManager<PerkItemManager>();
        if (player == null || perks == null)
            return false;
        foreach (PerkItem item in perks.PerkItems)
        {
            if (item == null || item.IsDestroyed || item.IsCollected)
                continue;
            float ahead = System.Numerics.Vector3.Dot(item.Transform.Position - player.Position, player.Forward);
            if (ahead > 0f && ahead < BannerDistance)
                return true;
        }

        return false;
    }

    private void Open(World world, PresentationScene presentation, IInputSource? input)
    {
        using World.Scope scope = world.MakeCurrent();
        switch (_open)
        {
            case "settings":
                presentation.SettingsPopup.ShowPanel();
                break;
            case "accessibility":
            case "controls":
                // Over the settings, as the player reaches them.
                presentation.SettingsPopup.ShowPanel();
                if (_open == "controls")
                {
                    presentation.ControlsPopup.Initialize(presentation.GameplayPanel.GameManager);
                    presentation.ControlsPopup.ShowPanel();
                }
                else
                {
                    presentation.AccessibilityPopup.Initialize(presentation.GameplayPanel.GameManager);
                    presentation.AccessibilityPopup.ShowPanel();
                }

                break;
            case "pause":
                // The real pause, so the picture is the paused game and not a panel over a running one.
                presentation.PauseController.Pause();
                break;
            case "debug":
                DebugOptionsRegistry.Of(world).Show();
                break;
            case "focus":
                // The scripted pad's first touch: the screen's main button takes the ring and the prompts turn to the pad's glyphs.
                (input as VirtualPad)?.Tap(PadButton.DPadDown);
                break;
        }
    }
}
