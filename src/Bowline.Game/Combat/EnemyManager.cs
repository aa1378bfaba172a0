/*
 * Rebuilds its enemy list from the child objects at initialisation and on each level refresh.
 * Initialisation also draws a health entry per enemy and passes it to Enemy.Initialize with a
 * reward scaled by income; a refresh only updates placements, leaving health and rewards as they
 * were.
 */
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.Combat;

/// <summary>Finds the level's enemies (its object's direct children) and gives each its health and reward at level start.</summary>
public class EnemyManager : RunnerLevelManagerBase
{
    public readonly List<Enemy> Enemies = new();

    protected override void OnInitialize()
    {
        CollectEnemies();
        GameConfigs c = GameConfigs.Instance;
        float[] healths = c.EnemyMaxHealths;
        // With no health table the enemies are listed but not initialised.
        if (healths == null || healths.Length == 0)
            return;

        // Read once: a later income upgrade does not change rewards already handed out.
        float income = IncomeMultiplier();
        for (int i = 0; i < Enemies.Count; i++)
        {
            // One index serves both tables, tying the reward to the health drawn. A table reward
            // of 20 at income 1.5 pays 30; with no reward table it is 0.
            int index = World.Random.Gameplay.Range(0, healths.Length);
            float reward = c.EnemyMoneyRewards is { Length: > 0 } rewards
                ? income * GenericUtilities.GetContinousData(rewards, index, World.Logger)
                : 0f;
            Enemies[i].Initialize(healths[index], reward);
        }
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel)
    {
        CollectEnemies();
        for (int i = 0; i < Enemies.Count; i++)
            Enemies[i].RunnerLevelObjectTransform?.UpdateTransform();
    }

    private void CollectEnemies()
    {
        Enemies.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Enemy? enemy = t.GetChild(i).GameObject.GetComponent<Enemy>();
            if (enemy != null && !Enemies.Contains(enemy))
                Enemies.Add(enemy);
        }
    }

    /// <summary>
    /// Prefers a controller among the parents, then searches the world; with no controller or
    /// upgrades the factor is 1, leaving rewards unscaled.
    /// </summary>
    private float IncomeMultiplier()
    {
        GameplayController? gameplay = GetComponentInParent<GameplayController>() ?? World.FindFirstComponent<GameplayController>();
        return gameplay?.upgradesController?.IncomeEffect ?? 1f;
    }
}
