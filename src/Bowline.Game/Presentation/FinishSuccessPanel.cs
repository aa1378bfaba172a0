using System.Globalization;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Tweening;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// The level-complete screen: a turning sunburst behind the title, three stars each over what it
/// is for (finishing, the better side at gates, the money piles picked up), the end-of-level
/// upgrades and a continue button that moves on after a short real-time pause (taps during it are ignored).
/// </summary>
public sealed class FinishSuccessPanel : UIPanel
{
    public const float ContinueDelay = 2f;
    public const int StarCount = 3;

    public Image[] stars = Array.Empty<Image>();
    public Text[] starCaptions = Array.Empty<Text>();
    public Sprite? earnedStarSprite;
    public Sprite? missedStarSprite;

    public const string ContinueText = "CONTINUE";
    public const string ContinuingText = "NEXT LEVEL...";

    public Button? continueButton;

    /// <summary>The button's label and a bar on it that fills over the wait, so the press answers at once.</summary>
    public Text? continueLabel;
    public Image? continueProgress;
    public RectTransform? chineseSun;
    public IUpgradesPanelView? upgradesPanel;
    public RectTransform? upgradesPanelContainer;
    public bool instantTransition;
    public float chineseSunAngularSpeed = -15f;
    public float continueDelay = ContinueDelay;

    private bool _isTransitioning;
    private bool _bound;
    private Action? _finish;
    private Tween? _pendingFinish;
    private float _waited;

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
        // Covers a panel attached late; one attached earlier gets the same controller from
        // OnInitialize, so either order works.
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
        ShowWaiting(false);
        ShowStars(LevelScore.Of(World));
    }

    /// <summary>Lights the stars the level earned and says under each what it was for.</summary>
    public void ShowStars(LevelScore score)
    {
        bool[] earned = { true, score.HasGatesStar, score.HasMoneyStar };
        string[] captions =
        {
            "Level finished",
            score.GatesPassed == 0 ? "No gates to take" : string.Create(CultureInfo.InvariantCulture, $"Best side {score.GatesOnBetterSide} of {score.GatesPassed} gates"),
            score.MoneyPiles == 0 ? "No money to pick up" : string.Create(CultureInfo.InvariantCulture, $"Money piles {score.MoneyPilesCollected} of {score.MoneyPiles}"),
        };
        for (int i = 0; i < StarCount; i++)
        {
            if (i < stars.Length && stars[i] != null)
            {
                stars[i].Sprite = earned[i] ? earnedStarSprite : missedStarSprite;
                stars[i].Color = earned[i] ? Color.White : Color.White.WithAlpha(0.75f);
            }

            if (i < starCaptions.Length && starCaptions[i] != null)
            {
                starCaptions[i].SetText(captions[i]);
                starCaptions[i].Color = earned[i] ? GameColors.UiText : GameColors.UiText.WithAlpha(0.7f);
            }
        }
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();

        // The wait belongs to this showing of the panel: whatever took the screen away first
        // (a reload, a level jump, a save reset) ends it.
        _pendingFinish?.Kill();
        _pendingFinish = null;
        _isTransitioning = false;
        ShowWaiting(false);
    }

    private void ShowWaiting(bool waiting)
    {
        _waited = 0f;
        continueLabel?.SetText(waiting ? ContinuingText : ContinueText);
        if (continueProgress != null)
            continueProgress.FillAmount = waiting && continueDelay <= 0f ? 1f : 0f;
    }

    public void ContinueButtonClicked()
    {
        if (_isTransitioning)
            return;
        _isTransitioning = true;
        ShowWaiting(true);
        if (instantTransition)
            FinishNow();
        else
            _pendingFinish = World.Tweens.DelayedCall(continueDelay, _finish ??= FinishNow, ignoreTimeScale: true).SetLink(GameObject);
        AudioManager.PlaySound(SoundID.Button);
    }

    private void FinishNow()
    {
        _pendingFinish = null;
        GameManager?.FullyFinishGameplay();
    }

    protected override void LateUpdate()
    {
        if (IsShown && _isTransitioning && continueProgress != null && continueDelay > 0f)
        {
            // Real time, as the wait itself.
            _waited += World.Time.UnscaledDeltaTime;
            continueProgress.FillAmount = _waited / continueDelay;
        }

        // Reduced motion keeps the sunburst still.
        if (!IsShown || chineseSun == null || AccessibilitySettings.Of(World).ReduceMotion)
            return;
        Transform sun = chineseSun.Transform;
        sun.LocalRotation = sun.LocalRotation * Quat.AngleAxis(chineseSunAngularSpeed * World.Time.DeltaTime, Vec.Forward);
    }
}
