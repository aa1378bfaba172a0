using System.Globalization;
using System.Numerics;
using Bowline.Engine;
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
        RunStatistics.Current.BlocksBroken++;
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
