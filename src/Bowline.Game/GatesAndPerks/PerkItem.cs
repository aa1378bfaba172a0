using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// A floating banner on the road carrying one perk. Arrows and explosions fill its stars; the
/// player running into it collects it, and the perk becomes active at the level its stars reached.
/// </summary>
public class PerkItem : Behaviour, IAreaDamageTarget
{
    private const string OwnMaterialSuffix = " (banner)";

    public TextMesh3D? bannerTitleText;
    public MeshRenderer? bannerTitleBackgroundImage;
    public FillImage? iconImage;
    public TextMesh3D? iconText;
    public TextMesh3D? iconBackgroundImage;

    /// <summary>The row of stars; hidden for a single-level perk.</summary>
    public GameObject? starsCanvasGroup;

    /// <summary>The two-colour banner background: primary, then secondary.</summary>
    public MeshRenderer? imageDoubleColorPrimary;
    public MeshRenderer? imageDoubleColorSecondary;
    public FillImage[] starFillImages = Array.Empty<FillImage>();
    public BoxCollider? boxCollider;
    public float fillAmountSpeed = 1.5f;

    [TypeSelector(typeof(PerkBase))]
    public string PerkTypeSelector = string.Empty;

    private PerkBase? _perkType;
    private RunnerLevelObjectTransform? _runnerLevelObjectTransform;
    private float _currentStarFillAmount;

    public PerkBase? PerkType => _perkType;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsCollected { get; private set; }

    /// <summary>The fill the banner shows now (it catches up with the perk's fill over time).</summary>
    public float CurrentStarFillAmount => _currentStarFillAmount;

    /// <summary>1 when the stars row shows, 0 for a single-level perk.</summary>
    public float StarsAlpha { get; private set; } = 1f;

    public RunnerLevelObjectTransform? RunnerLevelObjectTransform => _runnerLevelObjectTransform ??= GetComponent<RunnerLevelObjectTransform>();

    AreaDamageTargetKind IAreaDamageTarget.Kind => AreaDamageTargetKind.PerkItem;

    void IAreaDamageTarget.ApplyAreaDamage(float damage) => IncreaseProgress(damage);

    public void Initialize()
    {
        _perkType = CreatePerk();
        CreatePerkWidget();
        IsInitialized = true;
    }

    /// <summary>The banner's perk from the registry its level was built with; an unknown name gives none, with a warning.</summary>
    private PerkBase? CreatePerk()
    {
        if (string.IsNullOrWhiteSpace(PerkTypeSelector))
            return null;
        if (LevelObjectRegistry.Of(World).TryCreateBehaviour(PerkTypeSelector, out PerkBase? perk))
            return perk;
        World.Logger.Warning($"PerkItem : Unknown perk {PerkTypeSelector}.");
        return null;
    }

    /// <summary>An arrow (or explosion) of this value hit the banner.</summary>
    public void IncreaseProgress(float value)
    {
        if (IsCollected || _perkType == null)
            return;
        _perkType.IncreaseValue(value);
    }

    public void SetAsCollected()
    {
        if (IsCollected)
            return;
        if (boxCollider != null)
            boxCollider.Enabled = false;
        World.Tweens.Kill(Transform, true);
        Transform.TweenScale(0f, 0.3f).SetEase(Ease.InOutSine).SetLink(GameObject);
        _currentStarFillAmount = _perkType?.StarFillAmountNormalized ?? 0f;
        SetStarFill();
        IsCollected = true;
    }

    public void SetActiveState(bool activeState)
    {
        if (IsActive == activeState)
            return;
        IsActive = activeState;
    }

    /// <summary>Names the banner's object after its perk.</summary>
    public void OnValidate()
    {
        if (!string.IsNullOrWhiteSpace(PerkTypeSelector))
            GameObject.Name = PerkTypeSelector;
    }

    protected override void Update()
    {
        if (!IsInitialized || IsCollected || _perkType == null)
            return;
        float target = _perkType.StarFillAmountNormalized;
        if (_currentStarFillAmount >= target)
            return;
        _currentStarFillAmount = MathF.Min(_currentStarFillAmount + World.Time.DeltaTime * fillAmountSpeed, target);
        SetStarFill();
    }

    private void CreatePerkWidget()
    {
        if (_perkType == null)
            return;
        SetBannerTitle(_perkType.BannerTitle);
        SetBannerImageColor(_perkType.GetBannerTitleColor());
        SetStarsVisibility(!_perkType.IsSingleLevel);
        SetIcon(_perkType.GetIcon());
        if (_perkType.IsSingleLevel && iconImage != null)
            iconImage.FillAmount = 0f;
        // The bar is the single-level perk's; behind a perk's stars it would only darken them.
        iconImage?.GameObject.SetActive(_perkType.IsSingleLevel);
        SetBackgroundDoubleColor(_perkType.GetPrimaryColor(), _perkType.GetSecondaryColor());
    }

    private void SetBannerTitle(string title)
    {
        if (bannerTitleText != null)
            bannerTitleText.Text = title;
    }

    private void SetBannerImageColor(Color color) => SetOwnColor(bannerTitleBackgroundImage, color);

    private void SetStarsVisibility(bool visible)
    {
        StarsAlpha = visible ? 1f : 0f;
        starsCanvasGroup?.SetActive(visible);
    }

    private void SetIcon(SpriteReference icon)
    {
        string symbol = PerkIcons.Symbol(icon);
        if (iconText != null)
            iconText.Text = symbol;
        // The painted icon carries its own outline; the dark copy behind was for the old text symbols.
        if (iconBackgroundImage != null)
            iconBackgroundImage.Text = string.Empty;
    }

    private void SetBackgroundDoubleColor(Color primary, Color secondary)
    {
        SetOwnColor(imageDoubleColorPrimary, primary);
        SetOwnColor(imageDoubleColorSecondary, secondary);
    }

    private void SetStarFill()
    {
        if (_perkType == null)
            return;
        float fill = _currentStarFillAmount;
        if (_perkType.IsSingleLevel)
        {
            if (iconImage != null)
                iconImage.FillAmount = fill;
            return;
        }

        int count = _perkType.MaxStarCount;
        if (count <= 0)
            return;

        // Counted in star units with a little slack, so a full banner never shows 2.9999 stars.
        float stars = fill * count;
        int k = Math.Clamp((int)MathF.Floor(stars + 1e-4f), 0, count);
        for (int i = 0; i < k && i < starFillImages.Length; i++)
            starFillImages[i].FillAmount = 1f;
        if (k != count && k < starFillImages.Length)
            starFillImages[k].FillAmount = Mathf.Clamp01(stars - k);
    }

    private static void SetOwnColor(MeshRenderer? renderer, Color color)
    {
        if (renderer?.Material == null)
            return;

        // Banners of different perks share the model's materials; each tints its own copy.
        if (!renderer.Material.Name.EndsWith(OwnMaterialSuffix, StringComparison.Ordinal))
        {
            Material own = renderer.Material.Clone();
            own.Name += OwnMaterialSuffix;
            renderer.Material = own;
        }

        renderer.Material.Color = color;
    }
}
