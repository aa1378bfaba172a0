using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// The level-complete screen: a turning sunburst behind the title, the end-of-level upgrades and
/// a continue button that moves on after a short real-time pause (taps during it are ignored).
/// </summary>
public sealed class FinishSuccessPanel : UIPanel
{
    public const float ContinueDelay = 2f;

    public Button? continueButton;
    public RectTransform? chineseSun;
    public IUpgradesPanelView? upgradesPanel;
    public RectTransform? upgradesPanelContainer;
    public bool instantTransition;
    public float chineseSunAngularSpeed = -15f;
    public float continueDelay = ContinueDelay;

    private bool _isTransitioning;
    private bool _bound;
    private Action? _finish;

    public bool IsTransitioning => _isTransitioning;

    protected override void Awake()
    {
        _finish = FinishNow;
        if (_bound)
            return;
        _bound = true;
        if (continueButton != null)
            continueButton.OnClick += ContinueButtonClicked;
    }

    public void AttachUpgradesPanel(IUpgradesPanelView panel)
    {
        upgradesPanel = panel;
        if (IsInitialized)
            panel.Initialize(GameManager?.gameplayController?.upgradesController);
    }

    protected override void OnInitialize() => upgradesPanel?.Initialize(GameManager?.gameplayController?.upgradesController);

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        upgradesPanel?.Prepare(false);
        upgradesPanel?.RefreshWidgetsActivity();
        _isTransitioning = false;
    }

    public void ContinueButtonClicked()
    {
        if (_isTransitioning)
            return;
        _isTransitioning = true;
        if (instantTransition)
            FinishNow();
        else
            World.Tweens.DelayedCall(continueDelay, _finish ??= FinishNow, ignoreTimeScale: true).SetLink(GameObject);
        AudioManager.PlaySound(SoundID.Button);
    }

    private void FinishNow() => GameManager?.FullyFinishGameplay();

    protected override void LateUpdate()
    {
        if (!IsShown || chineseSun == null)
            return;
        Transform sun = chineseSun.Transform;
        sun.LocalRotation = sun.LocalRotation * Quat.AngleAxis(chineseSunAngularSpeed * World.Time.DeltaTime, Vec.Forward);
    }
}
