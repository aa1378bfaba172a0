namespace Bowline.Game.GameFlow;

/// <summary>
/// Receivers of the exploding arrow's area damage besides breakables. Which rule applies is
/// decided by <see cref="Kind"/> in a fixed order: mini-game item, perk item, enemy.
/// </summary>
public interface IAreaDamageTarget
{
    AreaDamageTargetKind Kind { get; }

    /// <summary>An item's progress grows by the damage; an enemy takes it (a collected perk item ignores it).</summary>
    void ApplyAreaDamage(float damage);
}
