using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The screen before a level: start, settings and the upgrades offered at the start of a level.</summary>
public sealed class MenuPanel : UIPanel
{
    public const string StartHint = "Drag with the mouse or use A/D to steer - click anywhere to start";

    public Button? startButton;

    /// <summary>The line under start, typed out once each time the menu shows.</summary>
    public AnimatedTextWidget? startHint;
    public Button? settingsButton;
    public SettingsPopup? settingsPopup;
    public IUpgradesPanelView? upgradesPanel;

    /// <summary>Where the upgrades panel's widgets go (see <see cref="AttachUpgradesPanel"/>).</summary>
    public RectTransform? upgradesPanelContainer;

    private bool _bound;

    protected override void Awake() => Bind();

    /// <summary>Hands the economy's upgrades panel to this screen; it is initialised with the others after loading.</summary>
    public void AttachUpgradesPanel(IUpgradesPanelView panel)
    {
        upgradesPanel = panel;
        if (IsInitialized)
            panel.Initialize(GameManager?.gameplayController?.upgradesController);
    }

    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        if (startButton != null)
            startButton.OnClick += OnStartClicked;
        if (settingsButton != null)
            settingsButton.OnClick += OnSettingsClicked;
    }

    protected override void OnInitialize()
    {
        upgradesPanel?.Initialize(GameManager?.gameplayController?.upgradesController);
        if (settingsPopup != null)
        {
            settingsPopup.Initialize(GameManager);
            settingsPopup.HidePanel();
        }
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        upgradesPanel?.Prepare(true);
        upgradesPanel?.RefreshWidgetsActivity();
        startHint?.StartAnimation();
    }

    private void OnStartClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        GameManager?.StartGameplay();
    }

    private void OnSettingsClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        settingsPopup?.ShowPanel();
    }
}
