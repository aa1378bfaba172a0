/*
 * Tests the obstacles, the parts that move them and the health counter. The contact test builds a
 * level and carries a player body in and out of an obstacle, one physics step for each move. The
 * rotator and speed band tests build their objects straight from the templates and start them by
 * hand, so an object that was not started can serve as the contrast. The health test needs no
 * steps, because its events are raised within the call.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Player;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

public class ObstacleTests
{
    /// <summary>
    /// The three contacts match the ObstacleHitCount of 3 in the fixture's configuration.
    /// </summary>
    [Theory]
    [InlineData("obstacle")]
    [InlineData("obstacleRotating")]
    [InlineData("obstacleDynamic")]
    public void TheThirdPlayerContactHidesASolidObstacle(string kind)
    {
        using World world = CombatFixture.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f),
            $$"""[ { "kind": "{{kind}}", "road": 0, "distance": 10, "fields": { } } ]"""), CombatFixture.Registry());
        ObstacleBase obstacle = level.GetManager<ObstacleManager>()!.Obstacles.Single();
        Assert.True(obstacle.IsInitialized);
        GameObject body;
        using (world.MakeCurrent())
            body = CombatFixture.PlayerBody(world, new Vector3(0f, 0.8f, 0f));
        // In the rotating and dynamic kinds the part to touch is a child, so the body has to be
        // aimed at that child and not at the root.
        Transform touched = kind switch
        {
            "obstacleRotating" => obstacle.Transform.Find("Spinner")!,
            "obstacleDynamic" => obstacle.Transform.Find("Wall")!,
            _ => obstacle.Transform,
        };

        // The check at the top of each round shows that the first two contacts leave the obstacle
        // standing.
        for (int contact = 1; contact <= 3; contact++)
        {
            Assert.True(obstacle.GameObject.ActiveSelf);
            // The position is read anew for each contact, because the part may have moved in the
            // meantime.
            using (world.MakeCurrent())
                body.Transform.Position = touched.Position + new Vector3(0f, kind == "obstacleRotating" ? 0f : 0.6f, 0f);
            world.Step(CombatFixture.Dt);
            // Moving the body away and stepping once ends the contact; without it the next round
            // would continue the old touch instead of making a new one.
            using (world.MakeCurrent())
                body.Transform.Position = new Vector3(0f, 0.8f, -20f);
            world.Step(CombatFixture.Dt);
        }

        Assert.False(obstacle.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARotatorWithoutAnObjectDoesNothingAndASpinnerKeepsTurning()
    {
        using World world = CombatFixture.NewWorld();
        ObstacleRotator idle;
        ObstacleStatic spinning;
        using (world.MakeCurrent())
        {
            idle = new GameObject("Idle", world).AddComponent<ObstacleRotator>();
            // This rotator has no object to turn, so starting it must neither throw nor create a
            // tween.
            idle.StartRotation();
            spinning = CombatTemplates.BuildRotatingObstacle(world, 3f, 90f, RotationAxis.Y).GetComponent<ObstacleStatic>()!;
            spinning.Initialize();
        }

        Assert.Null(idle.RotationTween);
        Transform spinner = spinning.Transform.Find("Spinner")!;
        // 90 degrees per second for 2 s is half a turn, so the right vector points along -x.
        CombatFixture.Step(world, 2f);
        Assert.Equal(-1f, spinner.Right.X, 0.02f);
        CombatFixture.Step(world, 3f);

        // 450 degrees in 5 s: the loop went on past a full turn.
        Assert.Equal(1f, MathF.Abs(spinner.Right.Z), 0.02f);
        // The tween still plays after more than one turn, so it repeats rather than ending at 360
        // degrees.
        Assert.True(spinning.GetComponent<ObstacleRotator>()!.RotationTween!.IsPlaying);
    }

    [Fact]
    public void ABandTenLongRepeatsItsPatternFourTimesAndBandsScrollTheirOwnCopies()
    {
        using World world = CombatFixture.NewWorld();
        ObstacleSpeedBand a;
        ObstacleSpeedBand b;
        using (world.MakeCurrent())
        {
            a = CombatTemplates.BuildSpeedBand(world, ObstacleSpeedBand.Direction.Forward, 10f, 3f).GetComponent<ObstacleSpeedBand>()!;
            b = CombatTemplates.BuildSpeedBand(world, ObstacleSpeedBand.Direction.Backward, 5f, 3f).GetComponent<ObstacleSpeedBand>()!;
        }

        // Taken before Initialize, which gives the band its own copy of the material.
        Engine.Rendering.Material sourceA = a.visualRenderer!.Material!;
        using (world.MakeCurrent())
            a.Initialize();
        CombatFixture.Step(world, 1f);

        Assert.NotSame(sourceA, a.BandMaterial);
        // Length 10 with four repeats makes one repeat 2.5 units long.
        Assert.Equal(4f, a.BandMaterial!.TextureScale.Y, 0.001f);
        // After 1 s the copy has scrolled by 1.5 while the source stays at 0; with a shared
        // material all bands would move together.
        Assert.Equal(-1.5f, a.BandMaterial.TextureOffset.Y, 0.01f);
        Assert.Equal(0f, sourceA.TextureOffset.Y);

        // The second band was never started: its pattern has not moved.
        Assert.Null(b.BandMaterial);
        Assert.Equal(0f, b.visualRenderer!.Material!.TextureOffset.Y);
        // The direction shows in how the visual is turned: towards +z for the backward band and -z
        // for the forward one.
        Assert.Equal(1f, b.visualRenderer.Transform.Forward.Z, 0.001f);
        Assert.Equal(-1f, a.visualRenderer.Transform.Forward.Z, 0.001f);
    }

    /// <summary>
    /// A hit raises either the decrease event, with the new health and the damage, or the death
    /// event, but not both.
    /// </summary>
    [Fact]
    public void HealthCountsDownAndKeepsReportingDeath()
    {
        using World world = CombatFixture.NewWorld();
        using World.Scope scope = world.MakeCurrent();
        HealthSystem health = new GameObject("H", world).AddComponent<HealthSystem>();
        var decreased = new List<(float, float)>();
        int deaths = 0;
        health.OnHealthDecreased += (h, d) => decreased.Add((h, d));
        health.OnBecomeDead += () => deaths++;
        health.Initialize(3f);

        health.TakeDamage(1f);
        health.TakeDamage(1f);
        health.TakeDamage(1f);
        // The third hit brings the health to 0 and so reports a death and no decrease.
        Assert.Equal(new[] { (2f, 1f), (1f, 1f) }, decreased);
        Assert.Equal(1, deaths);
        // Once dead, each further hit reports death again, even one of 0 damage, and the health
        // goes on below zero to -5.
        health.TakeDamage(0f);
        health.TakeDamage(5f);
        Assert.Equal(3, deaths);
        Assert.Equal(-5f, health.CurrentHealth);

        // Initialize restores the health but keeps the subscribers, so the overkill from 3 to -2
        // adds a fourth death.
        health.Initialize(3f);
        health.TakeDamage(5f);
        Assert.Equal(-2f, health.CurrentHealth);
        Assert.Equal(4, deaths);
    }
}
