using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Pooling;
using Bowline.Engine.Rendering;
using Bowline.Game.Player;

namespace Bowline.Game.Combat;

/// <summary>
/// What a player sees of a wearing obstacle: the contacts it still takes above it (spiked pips
/// in the box's colours, so it does not read as an enemy's health number), a white flash and a
/// squash on each contact, and a burst of pieces when it breaks.
/// </summary>
public sealed class ObstacleHitFeedback : Behaviour
{
    public const float FlashDuration = 0.25f;
    public const float PunchDuration = 0.2f;

    public HealthSystem? healthSystem;
    public MeshRenderer[] flashRenderers = Array.Empty<MeshRenderer>();
    public TextMesh3D? hitsLeftText;

    /// <summary>One pip per contact left; past the last pip the text shows "×N" instead.</summary>
    public Transform[] hitPips = Array.Empty<Transform>();

    /// <summary>The row the pips sit in; turned to face the camera.</summary>
    public Transform? hitPipRow;

    public const float PipSpacing = 0.42f;

    /// <summary>The model squashed on a contact.</summary>
    public Transform? punchTarget;

    /// <summary>The burst played where the obstacle breaks.</summary>
    public ObjectTemplate? breakEffect;

    /// <summary>Where the burst plays from (this object when none), offset in its space.</summary>
    public Transform? breakEffectAnchor;
    public Vector3 breakEffectOffset = new(0f, 0.6f, 0f);

    private readonly Action<float, float> _onHealthDecreased;
    private readonly Action _onBecomeDead;
    private readonly HitFlash _flash = new();
    private bool _subscribed;
    private float _sinceHit = float.PositiveInfinity;
    private int _shownHits = -1;
    private Vector3 _punchRestScale = Vector3.One;

    public ObstacleHitFeedback()
    {
        _onHealthDecreased = OnHealthDecreased;
        _onBecomeDead = OnBecomeDead;
    }

    /// <summary>The contacts left as shown (pips or "×N").</summary>
    public int ShownHits => _shownHits;

    /// <summary>How many pips show now.</summary>
    public int ShownPips
    {
        get
        {
            int shown = 0;
            for (int i = 0; i < hitPips.Length; i++)
            {
                if (hitPips[i].GameObject.ActiveSelf)
                    shown++;
            }

            return shown;
        }
    }

    /// <summary>The flash's strength now, 0..1 (1 as a contact lands).</summary>
    public float FlashAmount => _flash.Amount;

    public bool BreakEffectPlayed { get; private set; }

    protected override void Start()
    {
        if (punchTarget != null)
            _punchRestScale = punchTarget.LocalScale;
        if (_subscribed || healthSystem == null)
            return;
        _subscribed = true;
        healthSystem.OnHealthDecreased += _onHealthDecreased;
        healthSystem.OnBecomeDead += _onBecomeDead;
    }

    protected override void Update()
    {
        if (healthSystem != null && healthSystem.IsInitialized)
            ShowHitsLeft((int)MathF.Ceiling(MathF.Max(0f, healthSystem.CurrentHealth)));
        FacePipsToCamera();

        if (_sinceHit == float.PositiveInfinity)
            return;
        _sinceHit += World.Time.DeltaTime;
        float f = 1f - Mathf.Clamp01(_sinceHit / FlashDuration);
        SetFlash(f * f);
        if (punchTarget != null)
        {
            // Flattened at the contact, springing back to its shape.
            float p = 1f - Mathf.Clamp01(_sinceHit / PunchDuration);
            float squash = 0.22f * p * p;
            punchTarget.LocalScale = new Vector3(_punchRestScale.X * (1f + squash), _punchRestScale.Y * (1f - squash), _punchRestScale.Z * (1f + squash));
        }

        if (_sinceHit >= MathF.Max(FlashDuration, PunchDuration))
            _sinceHit = float.PositiveInfinity;
    }

    private void ShowHitsLeft(int hits)
    {
        if (hits == _shownHits)
            return;
        _shownHits = hits;
        bool asPips = hits <= hitPips.Length;
        for (int i = 0; i < hitPips.Length; i++)
        {
            bool show = asPips && i < hits;
            if (hitPips[i].GameObject.ActiveSelf != show)
                hitPips[i].GameObject.SetActive(show);
            if (show)
                hitPips[i].LocalPosition = new Vector3((i - (hits - 1) * 0.5f) * PipSpacing, 0f, 0f);
        }

        // Only a box taking more contacts than it has pips spells the count out; it changes once a contact.
        if (hitsLeftText != null)
            hitsLeftText.Text = asPips || hits <= 0 ? "" : "\u00d7" + NumberTexts.Get(hits);
    }

    private void FacePipsToCamera()
    {
        if (hitPipRow == null || _shownHits <= 0 || Camera.Main is not { } cam)
            return;
        Vector3 toCamera = cam.Transform.Position - hitPipRow.Position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() > 1e-6f)
            hitPipRow.Rotation = Quat.LookRotation(-Vector3.Normalize(toCamera));
    }

    private void OnHealthDecreased(float currentHealth, float damage)
    {
        _sinceHit = 0f;
        SetFlash(1f);
        ShowHitsLeft((int)MathF.Ceiling(currentHealth));
    }

    private void OnBecomeDead()
    {
        if (BreakEffectPlayed)
            return;
        BreakEffectPlayed = true;
        ShowHitsLeft(0);
        if (breakEffect != null)
            ParticleEffectPool.Of(World).Play(breakEffect, (breakEffectAnchor ?? Transform).TransformPoint(breakEffectOffset), Quaternion.Identity);
    }

    // Reduced motion: the box still squashes, without the white flash.
    private void SetFlash(float amount) => _flash.Set(World, flashRenderers, new Color(0.8f, 0.8f, 0.8f), amount);

    protected override void OnDestroy()
    {
        if (_subscribed && healthSystem != null)
        {
            healthSystem.OnHealthDecreased -= _onHealthDecreased;
            healthSystem.OnBecomeDead -= _onBecomeDead;
        }

        base.OnDestroy();
    }
}
