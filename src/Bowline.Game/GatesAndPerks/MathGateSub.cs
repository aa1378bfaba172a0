using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Utilities;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// One side of a math gate: an operation and a number on a coloured panel. Arrows change the
/// number (and reveal a hidden side); the player running through applies it to a bow stat.
/// </summary>
public class MathGateSub : Behaviour
{
    public enum MathOperation
    {
        None = 0,
        Add = 1,
        Substract = 2,
        Multiply = 3,
        Divide = 4,
    }

    public const float TextAreaScale = 0.1f;
    public const string DissolveValueName = "_DissolveValue";
    public const string TintColorName = "_TintColor";

    public MeshRenderer? spriteRenderer;
    public TextMesh3D[] titleTexts = Array.Empty<TextMesh3D>();
    public TextMesh3D[] operationTexts = Array.Empty<TextMesh3D>();
    public MeshRenderer? body;
    public MeshRenderer? leftStick;
    public MeshRenderer? rightStick;
    public GameObject? simpleLayout;
    public GameObject? titleLayout;
    public GameObject? onlyTitleLayout;
    public GameObject? hiddenLayout;
    public MeshRenderer? hiddenSpriteRenderer;
    public Material? hiddenBodyMaterial;
    public ParticleSystem? positiveFeedbackParticle;
    public ParticleSystem? negativeFeedbackParticle;
    public Color positiveOperationColor = GameColors.GatePositive;
    public Color negativeOperationColor = GameColors.GateNegative;
    public float duration = 0.25f;
    public float strength = 0.15f;
    public int vibrato = 10;
    public float randomness = 90f;
    public float gateWidth = 4f;
    public string GateType = string.Empty;
    public MathOperation Operation = MathOperation.Add;
    public float OperationNumber = 1f;
    public bool IsHidden;

    private MathGateTypeBase? _mathGateType;
    private ParticleSystem? _activeFeedbackParticle;
    private Tween? _lightFeedbackTweener;
    private int _initialHitCountForReveal = -1;
    private int _hitCountRemainedToReveal = -1;
    private bool _ownsPanelMaterial;
    private float _hiddenOverlayAlpha = -1f;
    private int _paletteVersion = -1;

    /// <summary>Stripes across the panel of a harming side, a band every this many world units.</summary>
    public const float HatchPeriod = 0.9f;

    public MathGateTypeBase? MathGateType => _mathGateType;

    public bool IsInitialized { get; private set; }

    /// <summary>The bow stat this side's type works on: none for a generic, unknown or missing type.</summary>
    public ProjectileThrowerStatType GateStat => MathGateTypes.StatOf(_mathGateType);

    /// <summary>Hits the hidden side still needs before it shows its operation (-1 when it was never hidden).</summary>
    public int HitCountRemainedToReveal => _hitCountRemainedToReveal;

    public ParticleSystem? ActiveFeedbackParticle => _activeFeedbackParticle;

    /// <summary>The panel's current colour.</summary>
    public Color PanelColor => spriteRenderer?.Material?.Color ?? Color.Clear;

    /// <summary>True once the player used this side (its labels are gone).</summary>
    public bool IsUsed { get; private set; }

    public void Initialize()
    {
        _activeFeedbackParticle = IsPositive(Operation) ? positiveFeedbackParticle : negativeFeedbackParticle;
        _mathGateType = CreateGateType();
        if (IsHidden)
        {
            _initialHitCountForReveal = GameConfigs.Instance.MathGateRevealToHiddenGateRequiredHitCount;
            _hitCountRemainedToReveal = _initialHitCountForReveal;
            // Each side dissolves on its own.
            if (hiddenSpriteRenderer?.Material != null)
            {
                hiddenSpriteRenderer.Material = hiddenSpriteRenderer.Material.Clone();
                hiddenSpriteRenderer.Material.SetFloat(DissolveValueName, 1f);
                _hiddenOverlayAlpha = hiddenSpriteRenderer.Material.Color.A;
            }
        }

        if (_mathGateType != null)
            ActivateLayout();
        TryUpdateColoring(_mathGateType);
        TryCreateLightFeedbackTweener(out _lightFeedbackTweener);
        IsInitialized = true;
    }

    /// <summary>The side's operation applied to <paramref name="inputValue"/>, scaled by the gate type's effect factor.</summary>
    public float ApplyOperation(float inputValue)
    {
        float f = _mathGateType != null ? _mathGateType.EffectMultiplier * 0.01f : 1f;
        float n = OperationNumber;
        return Operation switch
        {
            MathOperation.Add => inputValue + f * n,
            MathOperation.Substract => inputValue - f * n,
            MathOperation.Multiply => f * (n * inputValue),
            MathOperation.Divide => f * (inputValue / n),
            _ => f * inputValue,
        };
    }

    /// <summary>An arrow of value <paramref name="inputValue"/> (0 or more) hit this side.</summary>
    public void IncreaseGateValue(float inputValue)
    {
        if (Operation is MathOperation.Multiply or MathOperation.Divide)
        {
            World.Logger.Error($"Can't support {Operation} operation right now");
            return;
        }

        if (IsHidden)
        {
            if (_hitCountRemainedToReveal > 0)
            {
                _hitCountRemainedToReveal--;
                SetDissolveValue(_initialHitCountForReveal > 0 ? Mathf.Clamp01((float)_hitCountRemainedToReveal / _initialHitCountForReveal) : 0f);
                if (_hitCountRemainedToReveal > 0)
                    return;
            }

            // A side configured with no required hits would stay hidden forever; it shows on its first hit.
            Reveal();
        }

        OperationNumber += Operation == MathOperation.Add ? inputValue : -inputValue;
        if (OperationNumber < 0f)
        {
            bool wasAdd = Operation == MathOperation.Add;
            Operation = wasAdd ? MathOperation.Substract : MathOperation.Add;
            _activeFeedbackParticle = wasAdd ? negativeFeedbackParticle : positiveFeedbackParticle;
            OperationNumber = -OperationNumber;
        }

        string text = CreateOperationReadableText(Operation, OperationNumber);
        for (int i = 0; i < operationTexts.Length; i++)
        {
            if (operationTexts[i] != null)
                operationTexts[i].Text = text;
        }

        SetPanelColor(GetOperationColor(ShownOperation, _mathGateType));
    }

    /// <summary>The side is used up: its burst plays and its panel and labels disappear.</summary>
    public void DoFeedback()
    {
        _activeFeedbackParticle?.Play();
        if (spriteRenderer != null)
            spriteRenderer.Enabled = false;
        simpleLayout?.SetActive(false);
        titleLayout?.SetActive(false);
        onlyTitleLayout?.SetActive(false);
        IsUsed = true;
    }

    /// <summary>The small hop of the operation text on an arrow hit, from its start each time.</summary>
    public void DoLightFeedback()
    {
        if (_lightFeedbackTweener == null)
            return;
        if (_lightFeedbackTweener.IsActive && _lightFeedbackTweener.IsPlaying)
            _lightFeedbackTweener.Complete();
        _lightFeedbackTweener.Restart();
    }

    /// <summary>Folds the labels away and drops the panel (an authored animation; no game rule calls it).</summary>
    public void HideGateWithAnimation()
    {
        Sequence sequence = World.Tweens.Sequence();
        bool first = true;
        for (int i = 0; i < operationTexts.Length; i++)
        {
            if (operationTexts[i] == null)
                continue;
            Tween scale = operationTexts[i].Transform.TweenScale(0f, 0.1f).SetEase(Ease.Linear);
            if (first)
                sequence.Append(scale);
            else
                sequence.Join(scale);
            first = false;
        }

        if (spriteRenderer != null)
        {
            Transform panel = spriteRenderer.Transform;
            Vector3 p = panel.LocalPosition;
            sequence.Append(panel.TweenLocalPosition(p with { Y = -p.Y }, 0.1f).SetEase(Ease.Linear));
        }

        sequence.SetLink(GameObject);
    }

    /// <summary>The side's layout from its data: panel width, texts, colours, frame size and layout.</summary>
    public void ForceValidate() => OnValidate();

    public void OnValidate()
    {
        _mathGateType = CreateGateType();
        if (spriteRenderer != null)
            GenericUtilities.SetLocalScaleX(spriteRenderer.Transform, gateWidth);
        if (hiddenSpriteRenderer != null)
            GenericUtilities.SetLocalScaleX(hiddenSpriteRenderer.Transform, gateWidth);

        string text = CreateOperationReadableText(Operation, OperationNumber);
        for (int i = 0; i < operationTexts.Length; i++)
        {
            TextMesh3D t = operationTexts[i];
            if (t == null)
                continue;
            t.Text = text;
            t.Transform.LocalScale = new Vector3(TextAreaScale);
        }

        TryUpdateColoring(_mathGateType);
        if (body != null)
        {
            float boundsWidth = body.LocalBounds.Size.X;
            body.Transform.LocalScale = new Vector3(boundsWidth > 0f ? gateWidth / boundsWidth : gateWidth, 1f, 1f);
        }

        if (leftStick != null && rightStick != null)
        {
            leftStick.Transform.LocalPosition = new Vector3(-gateWidth / 2f, 0f, 0f);
            rightStick.Transform.LocalPosition = new Vector3(gateWidth / 2f, 0f, 0f);
        }

        if (_mathGateType != null)
            ActivateLayout();
    }

    /// <summary>
    /// What passing this side did to the bow's stat, as the bow's floating feedback reads it
    /// ("Damage 4.8 → 9.4", "Range 25 → 40 m max"); empty for a hidden or untitled side.
    /// <paramref name="before"/> and <paramref name="after"/> are the stat's values (the rate's interval).
    /// </summary>
    public string CreatePassFeedbackText(ProjectileThrowerStatType statType, float before, float after, bool atMax, bool atMin)
    {
        if (IsHidden || _mathGateType == null || Operation == MathOperation.None || string.IsNullOrEmpty(_mathGateType.Title) || statType == ProjectileThrowerStatType.None)
            return string.Empty;
        return BowStatText.GateChange(_mathGateType.Title, statType, BowStatText.Shown(statType, before), BowStatText.Shown(statType, after), atMax, atMin);
    }

    /// <summary>The side's own colour (its frame's for a gain, the loss colour otherwise), fully opaque for text.</summary>
    public Color PassFeedbackColor => GetOperationColor(ShownOperation, _mathGateType).WithAlpha(1f);

    /// <summary>The gain colour when the bow got better (a shorter interval is a better rate), the loss colour when worse, white when nothing moved.</summary>
    public Color PassFeedbackColorFor(ProjectileThrowerStatType statType, float before, float after)
    {
        float gain = statType == ProjectileThrowerStatType.Rate ? before - after : after - before;
        if (MathF.Abs(gain) < 1e-5f)
            return Color.White;
        return GetOperationColor(gain > 0f ? MathOperation.Add : MathOperation.Substract, _mathGateType).WithAlpha(1f);
    }

    /// <summary>True when the side reads as a help: an add or multiply, or an add or subtract whose shown number is 0.</summary>
    public bool ShowsAsGain => IsPositive(Operation) || (Operation == MathOperation.Substract && ShownNumber(OperationNumber) == 0f);

    // The operation whose colour the panel wears: a side shot down to "0" no longer reads as a loss.
    private MathOperation ShownOperation => ShowsAsGain && !IsPositive(Operation) ? MathOperation.Add : Operation;

    /// <summary>
    /// "+15", "-10", "×2", "÷2.5": whole numbers for adds and subtracts (arrows add fractions), up to
    /// one decimal for multiplies and divides; an add or subtract worth nothing reads "0", without a sign.
    /// </summary>
    public static string CreateOperationReadableText(MathOperation mathOperation, float operationNumber)
    {
        if (mathOperation is MathOperation.Add or MathOperation.Substract)
        {
            float whole = ShownNumber(operationNumber);
            return whole == 0f ? "0" : GetOperationSymbol(mathOperation) + whole.ToString("0", CultureInfo.InvariantCulture);
        }

        return GetOperationSymbol(mathOperation) + MathF.Round(operationNumber, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static float ShownNumber(float operationNumber) => MathF.Round(operationNumber, MidpointRounding.ToEven);

    public static char GetOperationSymbol(MathOperation mathOperation) => mathOperation switch
    {
        MathOperation.None => '\0',
        MathOperation.Add => '+',
        MathOperation.Substract => '-',
        MathOperation.Multiply => '\u00D7',
        MathOperation.Divide => '\u00F7',
        _ => throw new ArgumentOutOfRangeException(nameof(mathOperation), mathOperation, $"Invalid MathOperation: {mathOperation}."),
    };

    /// <summary>The side's type from the registry its level was built with; an unknown name gives none, with a warning.</summary>
    private MathGateTypeBase? CreateGateType()
    {
        if (string.IsNullOrEmpty(GateType))
            return null;
        if (LevelObjectRegistry.Of(World).TryCreateBehaviour(GateType, out MathGateTypeBase? type))
            return type;
        World.Logger.Warning($"MathGateSub : Unknown gate type {GateType}.");
        return null;
    }

    public static bool IsPositive(MathOperation mathOperation) => mathOperation is MathOperation.Add or MathOperation.Multiply;

    public Color GetOperationColor(MathOperation mathOperation, MathGateTypeBase? mathGateType)
    {
        // A colour-blind palette replaces the type colours too: only its two colours carry meaning.
        AccessibilitySettings access = AccessibilitySettings.Of(World);
        if (access.ColorVision != ColorVisionMode.Normal)
        {
            GamePalette palette = access.Palette;
            return IsPositive(mathOperation) ? palette.Helpful.WithAlpha(positiveOperationColor.A) : palette.Harmful.WithAlpha(negativeOperationColor.A);
        }

        Material? bodyMaterial = mathGateType?.BodyMaterial;
        if (bodyMaterial != null)
            return IsPositive(mathOperation) ? bodyMaterial.Color.WithAlpha(positiveOperationColor.A) : negativeOperationColor;
        return IsPositive(mathOperation) ? positiveOperationColor : negativeOperationColor;
    }

    public ParticleSystem? GetFeedbackParticle(MathOperation mathOperation) =>
        IsPositive(mathOperation) ? positiveFeedbackParticle : negativeFeedbackParticle;

    /// <summary>The first operation text shown in the scene.</summary>
    public TextMesh3D? GetActiveOperationText()
    {
        for (int i = 0; i < operationTexts.Length; i++)
        {
            TextMesh3D t = operationTexts[i];
            if (t != null && t.GameObject.ActiveInHierarchy)
                return t;
        }

        return null;
    }

    private void ActivateLayout()
    {
        if (_mathGateType == null)
            return;
        bool noTitle = string.IsNullOrEmpty(_mathGateType.Title);
        bool hideOperation = _mathGateType.HideOperation;
        bool hidden = IsHidden;
        spriteRenderer?.GameObject.SetActive(!hidden);
        simpleLayout?.SetActive(noTitle && !hideOperation && !hidden);
        titleLayout?.SetActive(!noTitle && !hideOperation && !hidden);
        onlyTitleLayout?.SetActive(hideOperation && !noTitle && !hidden);
        hiddenLayout?.SetActive(!noTitle && hidden);
        if (noTitle)
            return;
        for (int i = 0; i < titleTexts.Length; i++)
        {
            if (titleTexts[i] != null)
                titleTexts[i].Text = _mathGateType.Title;
        }
    }

    private void TryUpdateColoring(MathGateTypeBase? mathGateType)
    {
        Color panelColor = GetOperationColor(ShownOperation, mathGateType);
        SetPanelColor(panelColor);

        // The overlay stays grey; it carries the colour the side will show as its tint.
        hiddenSpriteRenderer?.Material?.SetColor(TintColorName, panelColor);

        Material? bodyMaterial = mathGateType?.BodyMaterial;
        if (bodyMaterial == null)
            return;
        Material frame = IsHidden && hiddenBodyMaterial != null ? hiddenBodyMaterial : bodyMaterial;
        if (body != null)
            body.Material = frame;
        if (leftStick != null && rightStick != null)
        {
            leftStick.Material = frame;
            rightStick.Material = frame;
        }
    }

    private bool TryCreateLightFeedbackTweener(out Tween? tweener)
    {
        tweener = null;
        TextMesh3D? text = GetActiveOperationText();
        if (text == null)
            return false;
        Transform t = text.Transform;
        Vector3 rest = t.LocalPosition;

        // Only the up axis moves: the text hops without sliding off the panel.
        tweener = World.Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = new Vector3(rest.X, v.Y, rest.Z), duration, strength, vibrato)
            .SetAutoKill(false)
            .SetLink(GameObject);
        tweener.Pause();
        return true;
    }

    private void Reveal()
    {
        IsHidden = false;
        ActivateLayout();
        TryUpdateColoring(_mathGateType);
        if (_lightFeedbackTweener != null && _lightFeedbackTweener.IsActive)
            _lightFeedbackTweener.Kill();
        TryCreateLightFeedbackTweener(out _lightFeedbackTweener);
    }

    private void SetDissolveValue(float value)
    {
        Material? overlay = hiddenSpriteRenderer?.Material;
        if (overlay == null)
            return;
        overlay.SetFloat(DissolveValueName, value);
        if (_hiddenOverlayAlpha >= 0f)
            overlay.Color = overlay.Color.WithAlpha(_hiddenOverlayAlpha * (0.35f + 0.65f * value));
    }

    private void SetPanelColor(Color color)
    {
        if (spriteRenderer == null)
            return;
        Material? material = spriteRenderer.Material;
        if (material == null)
            return;
        if (!_ownsPanelMaterial)
        {
            // The panel recolours with every hit; a shared material must never change.
            material = material.Clone();
            spriteRenderer.Material = material;
            _ownsPanelMaterial = true;
        }

        material.Color = color;
        bool harms = !IsPositive(Operation);
        material.Texture = harms ? GatesAndPerksMaterials.HarmHatch(World) : null;
        material.TextureScale = harms ? new System.Numerics.Vector2(gateWidth / HatchPeriod, PanelHeightForHatch / HatchPeriod) : System.Numerics.Vector2.One;
        _paletteVersion = AccessibilitySettings.Of(World).Version;
    }

    private const float PanelHeightForHatch = 2f;

    protected override void Update()
    {
        // A palette chosen in the settings shows on gates already on the road.
        if (_paletteVersion >= 0 && _paletteVersion != AccessibilitySettings.Of(World).Version && !IsUsed)
            TryUpdateColoring(_mathGateType);
    }
}
