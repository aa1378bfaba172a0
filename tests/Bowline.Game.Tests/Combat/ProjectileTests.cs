/*
 * Follows arrows through targets, blockers, explosions and their own expiry. Most tests place
 * bodies along +Z, shoot an arrow from the origin and step the world long enough for it to pass
 * them, then read the damage from the enemies' health. The pooling test takes its arrows from a
 * real thrower, built with the helpers of ThrowerTests. Calls that rely on the current world are
 * wrapped in MakeCurrent.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests.Combat;

public class ProjectileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    public void AnArrowPassesThroughTargetsUntilItsHitsRunOut(int hits, int damagedTargets)
    {
        using World world = CombatFixture.NewWorld();
        var enemies = new Enemy[4];
        for (int i = 0; i < enemies.Length; i++)
            enemies[i] = CombatFixture.Enemy(world, new Vector3(0f, 0f, 3f + i * 3f), 100f);
        Projectile arrow = CombatFixture.Arrow(world, new Vector3(0f, 1f, 0f), 2f, hits);

        CombatFixture.Step(world, 2f);

        // Each target costs the arrow one hit and takes 2 damage, nearest first. With five hits
        // and four enemies all are damaged and one hit is left, so the arrow is not destroyed.
        for (int i = 0; i < enemies.Length; i++)
            Assert.Equal(i < damagedTargets ? 98f : 100f, enemies[i].CurrentHealth);
        Assert.Equal(hits <= enemies.Length, arrow.IsDestroyed);
    }

    [Fact]
    public void ABulletBlockerEndsAnExplosiveArrowWithItsExplosion()
    {
        using World world = CombatFixture.NewWorld();
        using (world.MakeCurrent())
        {
            new GameObject("GameManager", world).AddComponent<GameManager>();
            GameObject blocker = CombatTemplates.BuildBulletBlocker(world, 3f, 2f);
            blocker.Transform.Position = new Vector3(0f, 0f, 4f);
        }

        // Stands 1.5 behind the blocker, within the blast, while the other is 8 behind it. The
        // arrow still has hits to spare, so an untouched far enemy shows that the blocker stopped
        // it.
        Enemy nearBehind = CombatFixture.Enemy(world, new Vector3(0f, 0f, 5.5f), 100f);
        Enemy farBehind = CombatFixture.Enemy(world, new Vector3(0f, 0f, 12f), 100f);
        Projectile arrow = CombatFixture.Arrow(world, new Vector3(0f, 1f, 0f), 2f, 3);
        arrow.SetAsExplosiveProjectile(2.5f);

        CombatFixture.Step(world, 2f);

        Assert.True(arrow.IsDestroyed);
        Assert.Equal(98f, nearBehind.CurrentHealth);
        Assert.Equal(100f, farBehind.CurrentHealth);
    }

    [Fact]
    public void AnExplosionAffectsTwelveCollidersAtMost()
    {
        using World world = CombatFixture.NewWorld();
        var enemies = new List<Enemy>();
        // Integer division lays out three rows of five, x from -2 to 2 and z from -1 to 1. All lie
        // well inside the radius of 6, so the three left unhurt are due to the cap and not to
        // distance.
        for (int i = 0; i < 15; i++)
            enemies.Add(CombatFixture.Enemy(world, new Vector3(i % 5 - 2f, 0f, i / 5 - 1f), 100f));

        using (world.MakeCurrent())
            ArrowExplosions.Of(world).Explode(new Vector3(0f, 1f, 0f), 6f, Projectile.Flags, 5f, Engine.Physics.QueryTriggerInteraction.Collide);

        Assert.Equal(12, enemies.Count(e => e.CurrentHealth == 95f));
        Assert.Equal(3, enemies.Count(e => e.CurrentHealth == 100f));
    }

    [Fact]
    public void AnArrowThatHitsNothingEndsAtItsTimeOfDeathAndGoesBackToItsPool()
    {
        // Interval 1 s (0 %), range 5 at speed 10: each arrow lives 0.5 s.
        using World world = CombatFixture.NewWorld(c => c.ProjectileMinRangeDistance = 5f);
        ProjectileThrower thrower = ThrowerTests.Thrower(world, isMainBow: true);
        using (world.MakeCurrent())
            thrower.SetActiveState(true);

        CombatFixture.Step(world, 1.05f);
        Projectile arrow = ThrowerTests.ActiveArrows(world).Single();
        float death = arrow.TimeOfDeath;
        // The arrow leaves at about 1 s and is due to end at 1.5 s: at 1.35 s it still flies, at
        // 1.65 s it is back in the pool.
        CombatFixture.Step(world, 0.3f);
        Assert.True(arrow.IsActive);
        CombatFixture.Step(world, 0.3f);
        Assert.False(arrow.IsActive);
        Assert.False(arrow.GameObject.ActiveSelf);

        // Reaches 2.1 s, just after the second volley. The same instance is active again, and its
        // new time of death is one interval later than the old one.
        CombatFixture.Step(world, 0.45f);
        Assert.True(arrow.IsActive);
        // The pool was filled ahead of the volleys; reusing the arrow made nothing beyond that.
        Assert.Equal(thrower.ArrowsToKeep, thrower.PooledArrowCount);
        Assert.Equal(1f, arrow.TimeOfDeath - death, 0.05f);
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, each to its even neighbour; 2.6 is no half and goes to
    /// the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    public void DamageToBreakablesRoundsHalvesToEven(float value, int expected) =>
        Assert.Equal(expected, Projectile.RoundedValue(value));

    [Fact]
    public void ArrowsFlyThroughObstaclesAndThePlayer()
    {
        using World world = CombatFixture.NewWorld();
        using (world.MakeCurrent())
        {
            GameObject obstacle = CombatTemplates.BuildStaticObstacle(world);
            obstacle.Transform.Position = new Vector3(0f, 0f, 3f);
            CombatFixture.PlayerBody(world, new Vector3(0f, 1f, 6f));
        }

        Enemy enemy = CombatFixture.Enemy(world, new Vector3(0f, 0f, 9f), 100f);
        // With a single hit, the arrow could not damage the enemy at 9 if the obstacle at 3 or the
        // player at 6 had used it up.
        CombatFixture.Arrow(world, new Vector3(0f, 1f, 0f), 2f, 1);

        CombatFixture.Step(world, 1.5f);

        Assert.Equal(98f, enemy.CurrentHealth);
    }
}
