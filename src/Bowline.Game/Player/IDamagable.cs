namespace Bowline.Game.Player;

/// <summary>Anything that keeps a health value and can be hurt.</summary>
public interface IDamagable
{
    float MaxHealth { get; }

    float CurrentHealth { get; }

    void TakeDamage(float damage);
}
