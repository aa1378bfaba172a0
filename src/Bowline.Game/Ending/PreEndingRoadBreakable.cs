using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.Ending;

/// <summary>
/// A block of the pre-ending road. Arrows wear its health down; when it breaks it releases its
/// money pile, which outlives it. A block still standing kills the bow that touches it.
/// </summary>
public class PreEndingRoadBreakable : Behaviour, IPreEndingBreakable
{
    public const float ColliderExtraWidth = 0.3f;
    public const float PileGrowDuration = 0.5f;

    /// <summary>Seconds of one flash of the number of a block that stopped the bow (there and back is twice this).</summary>
    public const float StopFlashDuration = 0.12f;
    public const int StopFlashCount = 3;
    private const float StopPopScale = 1.5f;
    private const float StopJolt = 1.12f;

    /// <summary>How far the number of a block that stopped the bow rises, in world units.</summary>
    private const float StopLift = 1.3f;

    private Color _textColor = Color.White;
    private float _flash;
    private float _bodyFlash;
    private List<MeshRenderer>? _bodyRenderers;
    private MaterialPropertyBlock? _bodyBlock;

    private const string BodyTintName = "_TintColor";
    private static readonly Color HitTint = new(1f, 0.3f, 0.25f, 1f);

    /// <summary>How long the block's body glows after it stopped the bow, in seconds.</summary>
    public const float BodyFlashDuration = 0.6f;

    public TextMesh3D? healthText;
    public ParticleSystem? destroyParticle;
    public PreEndingRoadCollectable? finishRoadCollectable;
    public float objectWidth = 1f;
    public float objectLength = 1f;
    public float objectHeight = 1f;

    private int _currentHealth;
    private float _moneyReward;

    public bool IsInitialized { get; private set; }

    public bool IsAlive => _currentHealth > 0;

    public int CurrentHealth => _currentHealth;

    public float MoneyReward => _moneyReward;

    /// <summary>An arrow's damage as the block takes it: the nearest whole number, halves to the even one.</summary>
    public static int RoundDamage(float damage) => (int)MathF.Round(damage, MidpointRounding.ToEven);

    public void Initialize(int health, float moneyReward)
    {
        _currentHealth = health;
        _moneyReward = moneyReward;
        EnsureCollider();
        UpdateHealthText();
        if (finishRoadCollectable != null)
        {
            finishRoadCollectable.Initialize(_moneyReward, PreEndingRoadCollectable.BreakableRewardSourceID);
            finishRoadCollectable.SetActiveState(false);
            finishRoadCollectable.Transform.LocalScale = Vector3.Zero;
        }

        IsInitialized = true;
    }

    public void TakeDamage(int damage)
    {
        if (_currentHealth <= 0)
            return;
        _currentHealth -= damage;
        UpdateHealthText();
        AudioManager.PlaySound(SoundID.ProjectileHit);
        if (_currentHealth <= 0)
            Break();
    }

    /// <summary>
    /// The block that stopped the bow says so: its number flashes in the warning colour and the
    /// block jolts once, in the pause before the level is summed up.
    /// </summary>
    public void ShowStoppedPlayer()
    {
        if (IsStoppingPlayer)
            return;
        IsStoppingPlayer = true;
        if (healthText != null)
        {
            _textColor = healthText.Color;
            _flash = 0f;
            World.Tweens.To(GetFlash, SetFlash, 1f, StopFlashDuration).SetLoops(StopFlashCount * 2, LoopType.Yoyo).SetTarget(this).SetLink(GameObject);
            // The number jumps up out of the block as it grows, so the bow in front of the block does not hide it.
            Transform label = healthText.Transform;
            label.TweenScale(label.LocalScale * StopPopScale, StopFlashDuration * 2f).SetEase(Ease.OutBack).SetLink(GameObject);
            Vector3 lift = label.Parent != null ? label.Parent.InverseTransformPoint(label.Position + Vector3.UnitY * StopLift) - label.LocalPosition : Vector3.UnitY * StopLift;
            label.TweenLocalPosition(label.LocalPosition + lift, StopFlashDuration * 2f).SetEase(Ease.OutBack).SetLink(GameObject);
        }

        // The body flushes red and cools back: the hit reads even when the bow only grazed a side.
        _bodyRenderers = new List<MeshRenderer>();
        GetComponentsInChildren(_bodyRenderers);
        _bodyBlock = new MaterialPropertyBlock();
        SetBodyFlash(1f);
        World.Tweens.To(GetBodyFlash, SetBodyFlash, 0f, BodyFlashDuration).SetEase(Ease.InQuad).SetTarget(this).SetLink(GameObject);

        Vector3 rest = Transform.LocalScale;
        Transform.LocalScale = new Vector3(rest.X * StopJolt, rest.Y / StopJolt, rest.Z * StopJolt);
        Transform.TweenScale(rest, StopFlashDuration * 2f).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    /// <summary>Set once the block has stopped the bow.</summary>
    public bool IsStoppingPlayer { get; private set; }

    private float GetFlash() => _flash;

    private float GetBodyFlash() => _bodyFlash;

    private void SetBodyFlash(float value)
    {
        _bodyFlash = value;
        if (_bodyRenderers == null || _bodyBlock == null)
            return;
        // Tinted towards the warning colour and lit a little, so a pale block turns red rather than white.
        _bodyBlock.SetColor(BodyTintName, Color.Lerp(Color.White, HitTint, value));
        _bodyBlock.SetColor(Material.EmissionColorName, new Color(value * 0.45f, value * 0.08f, 0f, 1f));
        for (int i = 0; i < _bodyRenderers.Count; i++)
            _bodyRenderers[i].SetPropertyBlock(_bodyBlock);
    }

    /// <summary>How strongly the body still glows from the stop (0 when it never stopped the bow or has cooled).</summary>
    public float BodyFlash => _bodyFlash;

    private void SetFlash(float value)
    {
        _flash = value;
        if (healthText != null)
            healthText.Color = Color.Lerp(_textColor, GameColors.GateNegative.WithAlpha(_textColor.A), value);
    }

    private void EnsureCollider()
    {
        // A collider from the template is the template's choice; only a missing one is made here.
        if (GetComponent<BoxCollider>() != null)
            return;
        BoxCollider box = GameObject.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, objectHeight * 0.5f, 0f);
        box.Size = new Vector3(objectWidth + ColliderExtraWidth, objectHeight, objectLength);
        box.IsTrigger = true;
    }

    private void UpdateHealthText()
    {
        if (healthText != null)
            healthText.Text = _currentHealth.ToString(CultureInfo.InvariantCulture);
    }

    private void Break()
    {
        RunStatistics.Of(World).BlocksBroken++;
        PreEndingRoadCollectable? pile = finishRoadCollectable;
        if (pile != null && !pile.IsDestroyed)
        {
            Transform pileTransform = pile.Transform;
            pileTransform.LocalScale = Vector3.Zero;
            pileTransform.TweenScale(Vector3.One, PileGrowDuration).SetEase(Ease.OutBack).SetLink(pile.GameObject);
            pile.SetActiveState(true);
            pileTransform.SetParent(Transform.Parent, true);
        }

        if (destroyParticle != null && !destroyParticle.IsDestroyed)
        {
            destroyParticle.Transform.SetParent(null, true);
            destroyParticle.DestroyWhenFinished = true;
            destroyParticle.Play();
        }

        AudioManager.PlaySound(SoundID.Break);
        Destroy(GameObject);
    }
}
