/*
 * Turns game events into what the screens show. Awake collects the assigned panels, hides them and
 * subscribes to the game manager, the loading panel and the currency HUD, so those fields must be
 * set before it runs. From then on each state change swaps the panel through ShowPanel, while the
 * end of loading starts the game, hands the manager to the panels and only then attaches to the
 * wallet. Wallet changes flow to the currency HUD, and its particle arrivals come back as haptics.
 * OnDestroy undoes the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Owns the screens: exactly one panel per game state, the level HUD outside play, the start of
/// the game once the loading screen has waited, and the currency HUD driven by the wallet.
/// </summary>
public sealed class UIManager : Behaviour
{
    public const string LevelTextFormat = "Level {0}";

    /// <summary>
    /// Parsed once here, so entering the menu does not parse the format string again.
    /// </summary>
    private static readonly CompositeFormat LevelText = CompositeFormat.Parse(LevelTextFormat);

    public GameManager? gameManager;
    public LoadingPanel? loadingPanel;
    public MenuPanel? menuPanel;
    public GameplayPanel? gameplayPanel;
    public FinishSuccessPanel? finishSuccessPanel;
    public FinishFailPanel? finishFailPanel;
    public GameObject? levelHUD;
    public Text? levelText;
    public CurrencyHudWidget? currencyHudWidget;
    /// <summary>
    /// Filled by AddPanel in Awake, which skips nulls and duplicates; the loops below rely on that
    /// and do no null checks.
    /// </summary>
    public readonly List<UIPanel> allPanels = new();

    /// <summary>
    /// The handlers are kept in fields so OnDestroy removes the very delegates that were added;
    /// they stay null until Awake runs.
    /// </summary>
    private Action<GameState, GameState>? _onStateChanged;
    private Action? _onLoadingFinished;
    private Action? _onParticleArrived;
    private Action<PlayerWallet, TransactionData>? _onCurrencyChanged;
    /// <summary>
    /// Remembers the wallet actually subscribed to, so OnDestroy detaches from that one even if the
    /// manager's MainWallet has changed since.
    /// </summary>
    private PlayerWallet? _wallet;

    protected override void Awake()
    {
        AddPanel(loadingPanel);
        AddPanel(menuPanel);
        AddPanel(gameplayPanel);
        AddPanel(finishSuccessPanel);
        AddPanel(finishFailPanel);
        // Forced, because IsShown starts out false and an unforced pass would skip each panel,
        // leaving its canvas group as the scene set it.
        HideAllPanels(true);

        _onStateChanged = OnGameStateChanged;
        _onLoadingFinished = OnLoadingFinished;
        _onParticleArrived = OnCurrencyParticleArrived;
        _onCurrencyChanged = OnCurrencyChanged;
        if (gameManager != null)
        {
            gameManager.OnGameStateChanged += _onStateChanged;
            // The tap-to-start ignores taps on buttons and panels.
            gameManager.isPointerOverUI ??= EventSystem.IsPointerOverUI;
        }

        if (loadingPanel != null)
            loadingPanel.OnLoadingFinished += _onLoadingFinished;
        if (currencyHudWidget != null)
            currencyHudWidget.OnCurrencyParticleMovementFinished += _onParticleArrived;
    }

    public void ShowPanel(UIPanel? panel)
    {
        // Hiding comes first, so showing the panel that is already up raises its hidden event and
        // then its shown event. A null panel leaves the screen with none.
        HideAllPanels(false);
        panel?.ShowPanel();
    }

    public void HideAllPanels(bool forceHide)
    {
        for (int i = 0; i < allPanels.Count; i++)
        {
            UIPanel panel = allPanels[i];
            // Without forceHide, panels already hidden are left alone and do not raise
            // OnPanelHidden again.
            if (panel.IsShown || forceHide)
                panel.HidePanel();
        }
    }

    /// <summary>The panel shown for the current state, or null.</summary>
    public UIPanel? ShownPanel
    {
        get
        {
            for (int i = 0; i < allPanels.Count; i++)
            {
                if (allPanels[i].IsShown)
                    return allPanels[i];
            }

            return null;
        }
    }

    private void AddPanel(UIPanel? panel)
    {
        if (panel != null && !allPanels.Contains(panel))
            allPanels.Add(panel);
    }

    private void OnGameStateChanged(GameState oldState, GameState newState)
    {
        switch (newState)
        {
            case GameState.Loading:
                ShowPanel(loadingPanel);
                break;
            case GameState.Menu:
                // The label is refreshed only on entering the menu, and reads "Level 1" when there
                // is no LevelManager.
                levelText?.SetText(string.Format(CultureInfo.InvariantCulture, LevelText, LevelManager.InstanceOrNull?.ReadableLinearLevelIndex ?? 1));
                // Sets the total outright, without animation, and shows 0 when there is no manager
                // or wallet.
                currencyHudWidget?.SetCurrencyAmount(gameManager?.MainWallet?.CurrencyAmount ?? 0f);
                ShowPanel(menuPanel);
                break;
            case GameState.Gameplay:
                ShowPanel(gameplayPanel);
                break;
            case GameState.FinishSuccess:
                ShowPanel(finishSuccessPanel);
                break;
            case GameState.FinishFail:
                ShowPanel(finishFailPanel);
                break;
            default:
                HideAllPanels(false);
                break;
        }

        levelHUD?.SetActive(newState != GameState.Gameplay);
    }

    private void OnLoadingFinished()
    {
        // The order matters: panels are initialized after the manager's own setup but before
        // PrepareGameplay, so an OnInitialize override cannot count on gameplay being prepared.
        gameManager?.InitializeAfterLoading();
        for (int i = 0; i < allPanels.Count; i++)
            allPanels[i].Initialize(gameManager);
        gameManager?.PrepareGameplay();

        // A main wallet of another type gives null here; the HUD then changes only when the menu
        // is entered.
        _wallet = gameManager?.MainWallet as PlayerWallet;
        if (_wallet != null)
            _wallet.OnCurrencyChanged += _onCurrencyChanged;

        if (GameConfigs.InstanceOrNull?.HideUnnecessaryUI == true)
        {
            if (currencyHudWidget != null)
            {
                // Invisible but still counting, so its arrivals still buzz.
                CanvasGroup group = currencyHudWidget.GetComponent<CanvasGroup>() ?? currencyHudWidget.GameObject.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
            }

            menuPanel?.settingsButton?.GameObject.SetActive(false);
        }
    }

    private void OnCurrencyChanged(PlayerWallet wallet, TransactionData transaction)
    {
        CurrencyHudWidget? hud = currencyHudWidget;
        if (hud == null)
            return;
        // Blast and Text pass on the change, the default passes the resulting total. For a change
        // of 30 that ends at 130, the first two send 30 and the default sends 130. A Blast without
        // a screen position starts from (0, 0).
        switch (transaction.Animation)
        {
            case CurrencyAnimation.Blast:
                hud.AddCurrencyWithAnimation(transaction.ChangeAmount, transaction.ScreenPosition ?? Vector2.Zero, 1f, 0);
                break;
            case CurrencyAnimation.Text:
                hud.AddCurrencyLightMode(transaction.ChangeAmount);
                break;
            default:
                hud.SetCurrencyAmount(transaction.FinalAmount);
                break;
        }
    }

    private void OnCurrencyParticleArrived() => HapticManager.DoHaptic(HapticPresetType.SoftImpact, false);

    protected override void OnDestroy()
    {
        // Each check covers both a reference that was never assigned and a handler that is still
        // null because Awake did not run.
        if (gameManager != null && _onStateChanged != null)
            gameManager.OnGameStateChanged -= _onStateChanged;
        if (loadingPanel != null && _onLoadingFinished != null)
            loadingPanel.OnLoadingFinished -= _onLoadingFinished;
        if (currencyHudWidget != null && _onParticleArrived != null)
            currencyHudWidget.OnCurrencyParticleMovementFinished -= _onParticleArrived;
        if (_wallet != null && _onCurrencyChanged != null)
            _wallet.OnCurrencyChanged -= _onCurrencyChanged;
    }
}
