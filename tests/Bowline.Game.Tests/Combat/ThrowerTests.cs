/*
 * Covers when a bow shoots, how its volley is laid out, and how its arrow pool fills and is
 * reused. Thrower builds a bow at zero upgrades, which shoots once a second with the first volley
 * after a full interval, hence the many runs of 1.05 s. Tests switch bows on inside a MakeCurrent
 * scope, step the world, and collect arrows through OnShoot, raised once per arrow, or through
 * ActiveArrows. The pool tests rely on arrows being made ahead of the volleys, under a budget per
 * frame that all bows share.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Tests;

namespace Bowline.Game.Tests.Combat;

public class ThrowerTests
{
    /// <summary>
    /// Also used by the projectile tests. The bow is returned switched off, so perks, upgrades and
    /// listeners can be set before its countdown runs. The scope ends on return, so callers enter
    /// their own before changing the bow.
    /// </summary>
    public static ProjectileThrower Thrower(World world, bool isMainBow, Vector3? position = null)
    {
        using World.Scope scope = world.MakeCurrent();
        var go = new GameObject("Bow", world);
        go.Transform.Position = position ?? Vector3.Zero;
        ProjectileThrower thrower = go.AddComponent<ProjectileThrower>();
        thrower.arrowTemplate = CombatTemplates.Arrow;
        thrower.Initialize(0f, 0f, 0f, isMainBow);
        return thrower;
    }

    /// <summary>
    /// Arrows waiting in a pool are world objects too, so the IsActive test is what leaves just
    /// those in flight.
    /// </summary>
    public static List<Projectile> ActiveArrows(World world) =>
        world.Objects.Select(o => o.GetComponent<Projectile>()).Where(p => p != null && p.IsActive).Select(p => p!).ToList();

    [Fact]
    public void MultiAndTripleShotTogetherMakeAVolleyOfFour()
    {
        using World world = CombatFixture.NewWorld();
        ProjectileThrower thrower = Thrower(world, isMainBow: false);
        var shot = new List<Projectile>();
        using (world.MakeCurrent())
        {
            thrower.SetMultiShot(true);
            thrower.SetTripleShot(true);
            thrower.OnShoot += shot.Add;
            thrower.SetActiveState(true);
        }

        CombatFixture.Step(world, 1.05f);

        // The perks don't multiply: multi shot turns the middle arrow into a pair and triple shot
        // adds one on each side, giving 2 + 2 and not 2 * 3. The list keeps the order of shooting,
        // pair first and then the fan.
        Assert.Equal(4, shot.Count);
        Assert.Equal(4, ActiveArrows(world).Count);

        // Two side by side in the middle, both straight ahead; then +angle and -angle.
        Assert.Equal(-0.2f, shot[0].Transform.Position.X, 0.01f);
        Assert.Equal(0.2f, shot[1].Transform.Position.X, 0.01f);
        Assert.Equal(Vector3.UnitZ, shot[0].TravelDirection);
        Assert.Equal(Vector3.UnitZ, shot[1].TravelDirection);
        Assert.Equal(10f, Vec.Angle(shot[2].TravelDirection, Vector3.UnitZ), 0.01f);
        Assert.Equal(10f, Vec.Angle(shot[3].TravelDirection, Vector3.UnitZ), 0.01f);
        Assert.Equal(-shot[2].TravelDirection.X, shot[3].TravelDirection.X, 0.001f);
        // The volley left at about 1 s, so the timer has been refilled with the interval and has
        // lost only the last few frames, which the tolerance allows for.
        Assert.Equal(thrower.Stats!.Rate.FinalValue, thrower.Timer, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(23.5f)]
    [InlineData(90f)]
    [InlineData(-40f)]
    [InlineData(175f)]
    public void TheVolleyIsLaidOutInTheBowsOwnFrame(float bowYaw)
    {
        using World world = CombatFixture.NewWorld();
        // Away from the origin and turned, so offsets or angles taken along the world's axes
        // instead of the bow's would show up.
        ProjectileThrower thrower = Thrower(world, isMainBow: false, new Vector3(3f, 0f, 5f));
        var shot = new List<Projectile>();
        using (world.MakeCurrent())
        {
            thrower.Transform.Rotation = Quat.Euler(0f, bowYaw, 0f);
            thrower.SetMultiShot(true);
            thrower.SetTripleShot(true);
            thrower.OnShoot += shot.Add;
            thrower.SetActiveState(true);
        }

        CombatFixture.Step(world, 1.05f);

        Assert.Equal(4, shot.Count);
        Vector3 forward = thrower.Transform.Forward;
        Vector3 right = thrower.Transform.Right;

        // The pair sits across the bow (flown one frame along its forward), both flying straight ahead.
        Vector3 pair = shot[1].Transform.Position - shot[0].Transform.Position;
        Assert.Equal(0.4f, Vector3.Dot(pair, right), 0.01f);
        Assert.Equal(0f, Vector3.Dot(pair, forward), 0.01f);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0f, Vec.Angle(shot[i].TravelDirection, forward), 0.05f);
            Assert.Equal(0f, Vec.Angle(shot[i].Transform.Forward, forward), 0.05f);
        }

        // The fan opens evenly about the bow's forward: +10 and -10 degrees, each arrow pointing where it flies.
        Assert.Equal(10f, YawFrom(forward, shot[2].TravelDirection), 0.05f);
        Assert.Equal(-10f, YawFrom(forward, shot[3].TravelDirection), 0.05f);
        Assert.Equal(0f, Vec.Angle(shot[2].Transform.Forward, shot[2].TravelDirection), 0.05f);
        Assert.Equal(0f, Vec.Angle(shot[3].Transform.Forward, shot[3].TravelDirection), 0.05f);
    }

    // The turn from one direction to another about the up axis, in degrees (clockwise seen from above is positive).
    private static float YawFrom(Vector3 from, Vector3 to)
    {
        // Taking X before Z makes +Z the zero direction and turns towards +X positive. Each angle
        // lies within 180 degrees of zero, so one correction by 360 is enough. With the bow at
        // 175, the arrow turned by +10 reads -175; the difference of -350 is brought back to 10.
        float degrees = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z)) * (180f / MathF.PI);
        if (degrees > 180f)
            return degrees - 360f;
        return degrees < -180f ? degrees + 360f : degrees;
    }

    [Fact]
    public void OnlyTheMainBowPlaysTheShootingSound()
    {
        using World world = CombatFixture.NewWorld();
        var audio = CombatFixture.AddAudio(world);
        var throwers = new List<ProjectileThrower> { Thrower(world, isMainBow: true) };
        for (int i = 0; i < 5; i++)
            throwers.Add(Thrower(world, isMainBow: false, new Vector3(i + 1f, 0f, 0f)));
        using (world.MakeCurrent())
        {
            foreach (ProjectileThrower t in throwers)
                t.SetActiveState(true);
        }

        CombatFixture.Step(world, 3.05f);

        Assert.All(throwers, t => Assert.True(t.PooledArrowCount >= 1));
        // Six bows shoot three volleys each in 3.05 s, yet the count is 3 and not 18, one for each
        // volley of the main bow.
        Assert.Equal(3, CombatFixture.Plays(world, audio, SoundID.Shoot));
    }

    [Fact]
    public void SwitchingTheThrowerOffInTheConfigurationHoldsTheCountdown()
    {
        using World world = CombatFixture.NewWorld();
        ProjectileThrower thrower = Thrower(world, isMainBow: false);
        using (world.MakeCurrent())
            thrower.SetActiveState(true);
        CombatFixture.Step(world, 0.5f);
        float held = thrower.Timer;

        // Two seconds would be enough for two more volleys, so an unchanged timer and no arrows
        // show that the countdown is held, not merely that shooting is suppressed.
        world.GetService<GameConfigs>()!.EnableProjectileThrower = false;
        CombatFixture.Step(world, 2f);
        Assert.Equal(held, thrower.Timer);
        Assert.Empty(ActiveArrows(world));

        world.GetService<GameConfigs>()!.EnableProjectileThrower = true;
        // 0.5 s before the pause and 0.55 s after it complete the 1 s interval. A countdown that
        // started afresh would not have shot yet.
        CombatFixture.Step(world, 0.55f);
        Assert.Single(ActiveArrows(world));
    }

    [Fact]
    public void ArrowsShotAfterARangeChangeLiveLongerAndThoseInFlightKeepTheirEnd()
    {
        using World world = CombatFixture.NewWorld(c => c.ProjectileMinRangeDistance = 5f);
        ProjectileThrower thrower = Thrower(world, isMainBow: false);
        var lifetimes = new List<float>();
        using (world.MakeCurrent())
        {
            // Read at the moment of the shot, because a pooled arrow gets a new time of death
            // whenever it is shot again.
            thrower.OnShoot += p => lifetimes.Add(p.TimeOfDeath - Time(world));
            thrower.SetActiveState(true);
        }

        CombatFixture.Step(world, 1.05f);
        Projectile first = ActiveArrows(world).Single();
        float firstDeath = first.TimeOfDeath;
        using (world.MakeCurrent())
            thrower.Stats!.Range.SetUpgradePercent(100f);
        // Ends at about 1.25 s, before the first arrow's end at 1.5 s, so its time of death is
        // compared while it is still flying.
        CombatFixture.Step(world, 0.2f);
        Assert.Equal(firstDeath, first.TimeOfDeath);

        CombatFixture.Step(world, 1f);

        // Range 5 then 30 at speed 10.
        Assert.Equal(2, lifetimes.Count);
        Assert.Equal(0.5f, lifetimes[0], 0.02f);
        Assert.Equal(3f, lifetimes[1], 0.02f);
    }

    [Fact]
    public void ShootingAndFlyingArrowsAllocateNothingOnceThePoolIsWarm()
    {
        using World world = CombatFixture.NewWorld(c => c.ProjectileMaxRateInterval = 0.05f);
        ProjectileThrower thrower = Thrower(world, isMainBow: false);
        // Enough health to keep a target in the arrows' path for long, so the measured frames
        // include hits as well as flight.
        Enemy enemy = CombatFixture.Enemy(world, new Vector3(0f, 0f, 4f), 4000f);
        using (world.MakeCurrent())
        {
            // At 100 percent the interval is the configured 0.05 s; with four arrows a volley that
            // comes to about 80 arrows a second.
            thrower.Stats!.Rate.SetUpgradePercent(100f);
            thrower.SetMultiShot(true);
            thrower.SetTripleShot(true);
            thrower.SetActiveState(true);
        }

        // Long enough for the pool to reach the most arrows ever in flight at once.
        CombatFixture.Step(world, 6f);
        long allocated = AllocationMeter.LeastPerBatch(() => CombatFixture.Step(world, 2f));

        Assert.True(enemy.CurrentHealth < 4000f);
        Assert.Equal(0, allocated);
    }

    private static float Time(World world) => (float)world.Time.Time;

    [Fact]
    public void AFullSquadFillsItsPoolsAFewArrowsAFrameBeforeItsFirstVolleys()
    {
        using World world = CombatFixture.NewWorld();
        var throwers = new List<ProjectileThrower>();
        for (int i = 0; i < 12; i++)
            throwers.Add(Thrower(world, isMainBow: false, new Vector3(i, 0f, 0f)));
        using (world.MakeCurrent())
        {
            foreach (ProjectileThrower t in throwers)
            {
                t.SetMultiShot(true);
                t.SetTripleShot(true);
                t.SetActiveState(true);
            }
        }

        int shots = 0;
        foreach (ProjectileThrower t in throwers)
            t.OnShoot += _ => shots++;
        int made = 0, mostInAFrame = 0, madeOnVolleyFrames = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Both counts are taken before the step, so the differences afterwards belong to this
            // frame alone.
            int before = throwers.Sum(t => t.PooledArrowCount), shotsBefore = shots;
            CombatFixture.Step(world, 1f / 60f);
            int now = throwers.Sum(t => t.PooledArrowCount) - before;
            made += now;
            mostInAFrame = Math.Max(mostInAFrame, now);
            // Making arrows in a volley frame is allowed within the budget; only a frame that goes
            // over it is counted, as that would mean a volley found its pool short.
            if (shots > shotsBefore && now > ArrowWarmBudget.ArrowsPerFrame)
                madeOnVolleyFrames += now;
        }

        // 12 bows with 4 arrows each and 2 volleys make 96; the run of 240 frames is 4 s, which
        // leaves room for more.
        Assert.True(shots >= 12 * 4 * 2, $"the squad should have fired at least two volleys each, fired {shots} arrows");
        Assert.All(throwers, t => Assert.True(t.IsPoolWarm, "every pool reaches what its bow can have in flight"));
        Assert.True(mostInAFrame <= ArrowWarmBudget.ArrowsPerFrame, $"no frame should make more than the budget, one made {mostInAFrame}");
        Assert.Equal(0, madeOnVolleyFrames);
        // Ties the total to the targets: the pools grew to what the bows keep, and shooting made
        // nothing on top.
        Assert.Equal(throwers.Sum(t => t.ArrowsToKeep), made);
    }

    [Fact]
    public void APerkRaisesWhatThePoolKeepsAndThePoolGrowsTowardsItWithinTheBudget()
    {
        using World world = CombatFixture.NewWorld();
        ProjectileThrower thrower = Thrower(world, isMainBow: false);
        using (world.MakeCurrent())
            thrower.SetActiveState(true);
        // Half an interval, so no volley has left yet and the full pool comes from warming alone.
        CombatFixture.Step(world, 0.5f);
        int plain = thrower.ArrowsToKeep;
        Assert.Equal(1, thrower.ArrowsPerVolley);
        Assert.Equal(plain, thrower.PooledArrowCount);

        using (world.MakeCurrent())
        {
            thrower.SetTripleShot(true);
            thrower.SetMultiShot(true);
        }

        // Each volley now has four arrows instead of one, so four times as many can be in flight.
        Assert.Equal(4 * plain, thrower.ArrowsToKeep);
        int before = thrower.PooledArrowCount;
        CombatFixture.Step(world, 1f / 60f);
        // The lower bound shows that growth starts in the very next frame, the upper one that it
        // stays within the budget instead of filling the whole gap at once.
        Assert.InRange(thrower.PooledArrowCount - before, 1, ArrowWarmBudget.ArrowsPerFrame);
        CombatFixture.Step(world, 0.5f);
        Assert.True(thrower.IsPoolWarm);
    }
}
