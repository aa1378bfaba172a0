using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

public class EnemyTests
{
    [Fact]
    public void AnEnemyLeftWithHalfAHundredthDiesAfterShowingOne()
    {
        using World world = CombatFixture.NewWorld();
        Enemy enemy = CombatFixture.Enemy(world, Vector3.Zero, 10f);
        var shown = new List<string>();
        using (world.MakeCurrent())
        {
            enemy.TakeDamage(9.5f);
            shown.Add(enemy.healthText!.Text);
            enemy.TakeDamage(0.495f);
            shown.Add(enemy.healthText.Text);
        }

        Assert.Equal(new[] { "1", "" }, shown);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0.005f, enemy.CurrentHealth, 0.0001f);
        Assert.Equal("1", enemy.CurrentHealthAsIntText);
        Assert.False(enemy.hitCollider!.Enabled);
        Assert.Equal(1, RunStatistics.Of(world).EnemiesKilled);

        // A dead enemy takes no more damage.
        using (world.MakeCurrent())
            enemy.TakeDamage(5f);
        Assert.Equal(0.005f, enemy.CurrentHealth, 0.0001f);
    }

    [Theory]
    [InlineData(10f, 0f, "10")]
    [InlineData(10f, 2.8f, "8")]
    [InlineData(10f, 9.995f, "")]
    [InlineData(3f, 5f, "")]
    public void TheHealthTextShowsTheCeiling(float health, float damage, string text)
    {
        using World world = CombatFixture.NewWorld();
        Enemy enemy = CombatFixture.Enemy(world, Vector3.Zero, health);
        using (world.MakeCurrent())
        {
            if (damage > 0f)
                enemy.TakeDamage(damage);
        }

        Assert.Equal(text, enemy.healthText!.Text);
    }

    [Fact]
    public void ADeadEnemyGreysOutAndDropsItsPileInItsParent()
    {
        using World world = CombatFixture.NewWorld();
        GameObject holder;
        using (world.MakeCurrent())
            holder = new GameObject("Holder", world);
        Enemy enemy = CombatFixture.Enemy(world, new Vector3(1f, 0f, 5f), 4f);
        using (world.MakeCurrent())
        {
            enemy.Transform.SetParent(holder.Transform, true);
            Assert.False(enemy.collectableReward!.GameObject.ActiveSelf);
            enemy.TakeDamage(4f);
        }

        CombatFixture.Step(world, 0.6f);

        var pile = enemy.collectableReward!;
        Assert.True(pile.GameObject.ActiveSelf);
        Assert.True(pile.IsActive);
        Assert.Equal("enemy_reward", pile.EventSourceID);
        Assert.Equal(holder.Transform, pile.Transform.Parent);
        Assert.Equal(1f, pile.Transform.LocalScale.X, 0.01f);
        Assert.Equal(new Vector3(1f, 0f, 5f), pile.Transform.Position);
        foreach (var part in enemy.bodyRenderers)
        {
            Assert.True(part.PropertyBlock!.TryGetColor(Enemy.ColorPropertyName, out Color c));
            Assert.Equal(enemy.deathColor, c);
            Assert.True(part.PropertyBlock.TryGetColor(Enemy.SecondColorPropertyName, out _));
        }

        // The shared body material itself is never tinted.
        Assert.NotEqual(enemy.deathColor, enemy.bodyRenderers[0].Material!.Color);
    }

    [Fact]
    public void APatrollingEnemyInTheMiddleWalksToTheLeftEndFirstAndBack()
    {
        using World world = CombatFixture.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f, 8f),
            """[ { "kind": "enemy", "road": 0, "distance": 10, "offset": 0, "fields": { "patrol": true } } ]"""), CombatFixture.Registry());
        Enemy enemy = level.GetManager<EnemyManager>()!.Enemies.Single();
        Assert.True(enemy.IsInitialized);
        float speed = enemy.PatrolSpeed;
        Assert.InRange(speed, 1.3f, 1.7f);

        // Half width 1/8 of the road in offset units: the end at offset -0.875 is 3.5 units left.
        CombatFixture.Step(world, 1f);
        Assert.Equal(-speed * 1f, enemy.Transform.Position.X, 0.1f);
        CombatFixture.Step(world, 3.5f / speed * 2f - 1f);
        Assert.Equal(0f, enemy.Transform.Position.X, 0.1f);
        CombatFixture.Step(world, 1f);
        Assert.Equal(speed * 1f, enemy.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void TheManagerGivesRewardsFromTheIncomeAndContinuesAShortRewardTable()
    {
        using World world = CombatFixture.NewWorld(c =>
        {
            c.EnemyMaxHealths = new[] { 10f, 20f, 30f, 40f };
            c.EnemyMoneyRewards = new[] { 5f, 7f };
        });
        var objects = string.Join(", ", Enumerable.Range(0, 12).Select(i => $$"""{ "kind": "enemy", "road": 0, "distance": {{i + 2}} }"""));
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f), "[" + objects + "]"), CombatFixture.Registry());
        List<Enemy> enemies = level.GetManager<EnemyManager>()!.Enemies;

        Assert.Equal(12, enemies.Count);
        var rewardOfHealth = new Dictionary<float, float> { [10f] = 5f, [20f] = 7f, [30f] = 9f, [40f] = 11f };
        foreach (Enemy e in enemies)
            Assert.Equal(rewardOfHealth[e.MaxHealth], e.collectableReward!.MoneyReward);
        Assert.True(enemies.Select(e => e.MaxHealth).Distinct().Count() > 1);
    }
}
