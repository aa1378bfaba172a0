using Bowline.Engine;

namespace Bowline.Game.Player;

/// <summary>
/// Counts a health value down and tells its owner when it falls or runs out. There is no dead
/// state: every hit at or below zero reports death again, so the owner stops further hits itself.
/// </summary>
public class HealthSystem : Behaviour, IDamagable
{
    public bool IsInitialized { get; private set; }

    public float MaxHealth { get; private set; }

    public float CurrentHealth { get; private set; }

    /// <summary>(new current health, damage) after a hit that leaves health above zero.</summary>
    public event Action<float, float>? OnHealthDecreased;

    public event Action? OnBecomeDead;

    /// <summary>May be called again to refill.</summary>
    public void Initialize(float maxHealth)
    {
        MaxHealth = maxHealth;
        CurrentHealth = maxHealth;
        IsInitialized = true;
    }

    public void TakeDamage(float damage)
    {
        CurrentHealth -= damage;
        if (CurrentHealth <= 0f)
            OnBecomeDead?.Invoke();
        else
            OnHealthDecreased?.Invoke(CurrentHealth, damage);
    }

    protected override void OnDestroy()
    {
        OnHealthDecreased = null;
        OnBecomeDead = null;
        base.OnDestroy();
    }
}
