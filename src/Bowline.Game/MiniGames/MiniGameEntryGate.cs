using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The sign at a mini-game's entrance: shows the collected resource and a progress bar, and
/// blocks arrows with a box on the "BulletBlocker" layer. It fades out and goes away when the
/// player enters its mini-game.
/// </summary>
/// <remarks>
/// The sign is a world-space model rather than a screen canvas: its size is
/// <see cref="signWidth"/> × <see cref="signHeight"/> and its alpha fades every renderer and text under it.
/// </remarks>
public class MiniGameEntryGate : Behaviour
{
    private const float FillApproachRate = 8f;

    public float signWidth = 6f;
    public float signHeight = 3f;

    /// <summary>The bar's fill: scaled along its local X from its left end.</summary>
    public Transform? progressBarImage;
    public TextMesh3D? levelText;
    public BoxCollider? bulletBlockerBox;
    public float fadeOutDuration = 0.4f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextMesh3D> _texts = new();
    private readonly List<Color> _textColors = new();
    private float _fillTarget = 1f;
    private float _fillAmount = 1f;
    private float _alpha = 1f;
    private bool _isFading;

    public bool IsInitialized { get; private set; }

    public float FillTarget => _fillTarget;

    public float FillAmount => _fillAmount;

    public float Alpha => _alpha;

    public void Initialize()
    {
        if (bulletBlockerBox != null)
        {
            bulletBlockerBox.Size = new Vector3(signWidth, signHeight, 0.15f);
            bulletBlockerBox.Center = new Vector3(0f, signHeight / 2f, 0f);
        }

        IsInitialized = true;
    }

    public void SetText(string text)
    {
        if (levelText != null)
            levelText.Text = text;
    }

    public void UpdateProgressBarImageFillAmount(float fillAmount, bool isInstant)
    {
        _fillTarget = Mathf.Clamp01(fillAmount);
        if (isInstant)
            ApplyFill(_fillTarget);
    }

    public void FadeOut()
    {
        if (_isFading || IsDestroyed)
            return;
        _isFading = true;
        PrepareFade();
        World.Tweens.To(GetAlpha, SetAlpha, 0f, fadeOutDuration)
            .SetEase(Ease.OutCubic)
            .SetLink(GameObject)
            .OnComplete(DestroyGate);
    }

    protected override void Update()
    {
        if (!IsInitialized || Mathf.Approximately(_fillAmount, _fillTarget))
            return;
        ApplyFill(_fillAmount + (_fillTarget - _fillAmount) * Mathf.Clamp01(World.Time.DeltaTime * FillApproachRate));
    }

    private void ApplyFill(float fill)
    {
        _fillAmount = fill;
        if (progressBarImage != null)
            progressBarImage.LocalScale = progressBarImage.LocalScale with { X = MathF.Max(fill, 1e-3f) };
    }

    // The fade changes materials, so every renderer gets its own copy first.
    private void PrepareFade()
    {
        _renderers.Clear();
        _texts.Clear();
        _textColors.Clear();
        GetComponentsInChildren(_renderers);
        GetComponentsInChildren(_texts);
        for (int i = 0; i < _renderers.Count; i++)
        {
            Material? m = _renderers[i].Material;
            if (m == null)
                continue;
            Material copy = m.Clone();
            copy.RenderMode = RenderMode.Transparent;
            _renderers[i].Material = copy;
        }

        for (int i = 0; i < _texts.Count; i++)
            _textColors.Add(_texts[i].Color);
    }

    private float GetAlpha() => _alpha;

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Material? m = _renderers[i].Material;
            if (m != null)
                m.Color = m.Color.WithAlpha(alpha);
        }

        for (int i = 0; i < _texts.Count; i++)
            _texts[i].Color = _textColors[i].WithAlpha(_textColors[i].A * alpha);
    }

    private void DestroyGate() => Destroy(GameObject);
}
