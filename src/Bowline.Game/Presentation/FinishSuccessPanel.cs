using System.Globalization;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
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
