namespace Bowline.Game.Combat;

/// <summary>
/// The money pile an enemy drops (the ending subsystem's pre-ending road collectable implements
/// it): given its reward and the reward's event source when the enemy is initialised.
/// </summary>
public interface IEnemyRewardPickup
{
    void Initialize(float moneyReward, string eventSourceId);
}
