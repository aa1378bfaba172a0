namespace Bowline.Game.Runner;

/// <summary>
/// What the pre-ending road and area damage need from a breakable block. The block itself
/// (its health, money pile and visuals) is the ending subsystem's; it implements this.
/// </summary>
public interface IPreEndingBreakable
{
    void Initialize(int health, float moneyReward);

    /// <summary>Damage already rounded to a whole number.</summary>
    void TakeDamage(int damage);
}
