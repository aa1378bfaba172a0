/*
 * Tests an enemy from its first hit to its removal: damage and health text, death and the reward
 * pile, patrol, rewards and the body's animation. Tests of a single enemy take it from
 * CombatFixture.Enemy, while patrol and reward tests build a level so that EnemyManager sets the
 * enemies up. Damage is dealt with the world made current, and its direct effects are there at
 * once. The pile's growth, the poses and the patrol need CombatFixture.Step before they can be
 * checked.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

/// <summary>
/// The tests reach body parts by their index in bodyRenderers, where 1 is the head and 2 the left
/// leg, so reordering the parts in the template breaks them.
/// </summary>
public class EnemyTests
{
    /// <summary>
    /// Health goes 10, 0.5, 0.005. The first remainder is rounded up and shown as 1; the second is
    /// above zero but so small that the enemy counts as dead.
    /// </summary>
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

        // On death the label is cleared, although the rounded-up text of the 0.005 left would
        // still be 1.
        Assert.Equal(new[] { "1", "" }, shown);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0.005f, enemy.CurrentHealth, 0.0001f);
        Assert.Equal("1", enemy.CurrentHealthAsIntText);
        // No frame has been stepped yet, so the collider goes off and the kill is counted within
        // TakeDamage itself.
        Assert.False(enemy.hitCollider!.Enabled);
        Assert.Equal(1, RunStatistics.Of(world).EnemiesKilled);

        // A dead enemy takes no more damage.
        using (world.MakeCurrent())
            enemy.TakeDamage(5f);
        Assert.Equal(0.005f, enemy.CurrentHealth, 0.0001f);
    }

    /// <summary>
    /// 10 - 2.8 leaves 7.2, shown as 8. The last two rows end in death, one with 0.005 left and one
    /// with more damage than health, and both show an empty text.
    /// </summary>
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
            // The row without damage skips the call, so it checks the text that Initialize sets.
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
            // The parent changes after the enemy was initialized, so the pile can only end up in
            // the holder if the parent is looked up later than that.
            enemy.Transform.SetParent(holder.Transform, true);
            Assert.False(enemy.collectableReward!.GameObject.ActiveSelf);
            enemy.TakeDamage(4f);
        }

        // Gives the pile time to reach its full scale of 1 and the body time to take on its death
        // colour.
        CombatFixture.Step(world, 0.6f);

        var pile = enemy.collectableReward!;
        Assert.True(pile.GameObject.ActiveSelf);
        Assert.True(pile.IsActive);
        Assert.Equal("enemy_reward", pile.EventSourceID);
        Assert.Equal(holder.Transform, pile.Transform.Parent);
        Assert.Equal(1f, pile.Transform.LocalScale.X, 0.01f);
        Assert.Equal(new Vector3(1f, 0f, 5f), pile.Transform.Position);
        // The colour is set on each renderer's property block, because the material is shared and
        // tinting it would grey living enemies as well.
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
        // The speed differs from enemy to enemy, so the times and distances below are worked out
        // from the actual value.
        float speed = enemy.PatrolSpeed;
        Assert.InRange(speed, 1.3f, 1.7f);

        // Half width 1/8 of the road in offset units: the end at offset -0.875 is 3.5 units left.
        CombatFixture.Step(world, 1f);
        Assert.Equal(-speed * 1f, enemy.Transform.Position.X, 0.1f);
        // The way to the left end and back is 7 units, and one second of it has already passed. At
        // a speed of 1.4 that is 5 s in all, so 4 s more bring the enemy back to the middle.
        CombatFixture.Step(world, 3.5f / speed * 2f - 1f);
        Assert.Equal(0f, enemy.Transform.Position.X, 0.1f);
        // Past the middle it keeps going to the right, which shows that it turned at the left end
        // and not at its starting point.
        CombatFixture.Step(world, 1f);
        Assert.Equal(speed * 1f, enemy.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void TheManagerGivesRewardsFromTheIncomeAndContinuesAShortRewardTable()
    {
        using World world = CombatFixture.NewWorld(c =>
        {
            // Four healths but only two rewards: the table goes on by its last difference, 7 - 5 =
            // 2, which gives 9 for the third health and 11 for the fourth.
            c.EnemyMaxHealths = new[] { 10f, 20f, 30f, 40f };
            c.EnemyMoneyRewards = new[] { 5f, 7f };
        });
        // The doubled dollar sign makes double braces the placeholders, so the single ones stay
        // JSON. The twelve enemies stand at distances 2 to 13.
        var objects = string.Join(", ", Enumerable.Range(0, 12).Select(i => $$"""{ "kind": "enemy", "road": 0, "distance": {{i + 2}} }"""));
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f), "[" + objects + "]"), CombatFixture.Registry());
        List<Enemy> enemies = level.GetManager<EnemyManager>()!.Enemies;

        Assert.Equal(12, enemies.Count);
        var rewardOfHealth = new Dictionary<float, float> { [10f] = 5f, [20f] = 7f, [30f] = 9f, [40f] = 11f };
        foreach (Enemy e in enemies)
            Assert.Equal(rewardOfHealth[e.MaxHealth], e.collectableReward!.MoneyReward);
        // Without this check the loop would also pass if all enemies had the same health and just
        // one pair of the table were tested.
        Assert.True(enemies.Select(e => e.MaxHealth).Distinct().Count() > 1);
    }

    /// <summary>
    /// Falls back to black, so a renderer with no emission colour reads as 0; red alone is enough
    /// to measure the flash.
    /// </summary>
    private static float EmissionOf(Bowline.Engine.Rendering.MeshRenderer r) =>
        r.ResolveColor(Bowline.Engine.Rendering.Material.EmissionColorName, Color.Black).R;

    [Fact]
    public void AHitFlinchesAndFlashesTheBodyThenItStandsAgain()
    {
        using World world = CombatFixture.NewWorld();
        Enemy enemy = CombatFixture.Enemy(world, Vector3.Zero, 10f);
        EnemyAnimatorPose pose = enemy.GetComponent<EnemyAnimatorPose>()!;
        Transform head = enemy.bodyRenderers[1].Transform;
        // Vector3 is a struct, so this keeps the resting position while the head moves on.
        Vector3 standing = head.Position;
        CombatFixture.Step(world, 0.1f);
        Assert.Equal(EnemyAnimatorPose.IdleState, enemy.animator!.CurrentStateName);

        using (world.MakeCurrent())
            enemy.TakeDamage(3f);
        // Three frames after the hit, which is early enough to catch the flinch and the flash
        // before they fade.
        CombatFixture.Step(world, 0.05f);

        Assert.Equal(EnemyAnimatorPose.HitState, enemy.animator.CurrentStateName);
        // The head snaps back, away from the player coming along -z, and the body lights up.
        Assert.True(head.Position.Z > standing.Z + 0.1f, $"head at {head.Position}, standing at {standing}");
        Assert.True(EmissionOf(enemy.bodyRenderers[0]) > 0.3f);
        Assert.True(pose.FlashAmount > 0.3f);

        CombatFixture.Step(world, 0.5f);
        Assert.Equal(EnemyAnimatorPose.IdleState, enemy.animator.CurrentStateName);
        // The last argument is a number of decimal places here, not a tolerance as in the float
        // overloads used elsewhere.
        Assert.Equal(standing.Z, head.Position.Z, 3);
        Assert.Equal(0f, EmissionOf(enemy.bodyRenderers[0]));
    }

    /// <summary>
    /// Follows the death at three moments: falling at 0.35 s, lying at 0.8 s, and sunk and switched
    /// off at 1.8 s.
    /// </summary>
    [Fact]
    public void ADeathFellsTheBodyOntoItsBackAndSinksItThenStopsAnimating()
    {
        using World world = CombatFixture.NewWorld();
        Enemy enemy = CombatFixture.Enemy(world, Vector3.Zero, 10f);
        Transform head = enemy.bodyRenderers[1].Transform;
        using (world.MakeCurrent())
        {
            // Both hits land before any frame runs, and together they take exactly the 10 health.
            enemy.TakeDamage(4f); // a hit just before the last one: death wins over the flinch
            enemy.TakeDamage(6f);
        }

        CombatFixture.Step(world, 0.35f);
        Assert.Equal(EnemyAnimatorPose.DieState, enemy.animator!.CurrentStateName);
        Assert.True(head.Position.Y < 1.6f && head.Position.Y > 0.5f, $"falling, head at {head.Position}");

        CombatFixture.Step(world, 0.45f);
        // Lying on its back behind where it stood, greyed.
        Assert.InRange(head.Position.Y, -0.01f, 0.01f);
        // The body tips over backwards, so the height of the head turns into distance along +z.
        Assert.InRange(head.Position.Z, 1.6f, 1.75f);
        Assert.True(head.GameObject.ActiveInHierarchy);

        CombatFixture.Step(world, 1f);
        // Sunk under the road and put away.
        Assert.InRange(head.Position.Y, -EnemyAnimatorPose.SinkDepth - 0.01f, -EnemyAnimatorPose.SinkDepth + 0.01f);
        // Once sunk, the body is hidden and both the pose and the animator are disabled, so a dead
        // enemy no longer animates.
        Assert.False(head.GameObject.ActiveInHierarchy);
        Assert.False(enemy.GetComponent<EnemyAnimatorPose>()!.Enabled);
        Assert.False(enemy.animator.Enabled);
    }

    [Fact]
    public void APatrollingEnemyWalksSwingingItsLegs()
    {
        using World world = CombatFixture.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f, 8f),
            """[ { "kind": "enemy", "road": 0, "distance": 10, "offset": 0, "fields": { "patrol": true } } ]"""), CombatFixture.Registry());
        Enemy enemy = level.GetManager<EnemyManager>()!.Enemies.Single();
        Transform leftLeg = enemy.bodyRenderers[2].Transform;
        var feetZ = new List<float>();
        // Takes ten samples four frames apart, about two thirds of a second of walking.
        for (int i = 0; i < 10; i++)
        {
            CombatFixture.Step(world, 0.07f);
            // Measured relative to the enemy, so only the swing of the leg counts and not where
            // the enemy stands on the road.
            feetZ.Add(leftLeg.Position.Z - enemy.Transform.Position.Z);
        }

        Assert.Equal(EnemyAnimatorPose.WalkState, enemy.animator!.CurrentStateName);
        // The foot has to be seen both ahead of and behind the enemy; a leg held stiffly to one
        // side would fail.
        Assert.True(feetZ.Max() > 0.1f && feetZ.Min() < -0.1f, string.Join(", ", feetZ));
    }
}
