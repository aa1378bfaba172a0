/*
 * Checks how the main player, its bow and its follower respond to obstacles, speed bands, gates,
 * pre-ending breakables, stage changes and the end of the road. Each test builds its own
 * PlayerFixture, causes a contact with MoveOntoPlayer or calls the player directly, steps the
 * world where time matters, and reads the resulting state. Calls that switch the player's state
 * run inside a MakeCurrent scope of the fixture's world. The helpers park obstacles and gates at z
 * = -100, so that contact starts only when a test asks for it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Combat;

namespace Bowline.Game.Tests.Player;

public class MainPlayerControllerTests
{
    /// <summary>
    /// Builds and initialises a static obstacle away from the player. Both obstacles of a test come
    /// from the same template, so their health can be compared directly.
    /// </summary>
    private static ObstacleStatic Obstacle(PlayerFixture f)
    {
        using World.Scope scope = f.World.MakeCurrent();
        GameObject go = CombatTemplates.BuildStaticObstacle(f.World);
        go.Transform.Position = new Vector3(0f, 0f, -100f);
        ObstacleStatic obstacle = go.GetComponent<ObstacleStatic>()!;
        obstacle.Initialize();
        return obstacle;
    }

    [Fact]
    public void TwoObstaclesWithinOneKnockBackStartOnlyTheFirst()
    {
        using var f = new PlayerFixture();
        var audio = CombatFixture.AddAudio(f.World);

        // The rule's own one-second knock-back (the shipped bow bounces shorter).
        f.Player.hitEffectFadeOutDuration = 1f;
        f.Activate();
        ObstacleStatic first = Obstacle(f);
        ObstacleStatic second = Obstacle(f);
        // Lets the player run a little first, so there is road behind it for the knock-back to
        // cover.
        f.Step(0.2f);

        f.MoveOntoPlayer(first.GameObject);
        Assert.True(f.Player.IsUnderObstacleHitEffect);
        Assert.False(f.Player.IsActive);
        Assert.False(f.Bow.projectileThrower!.IsActive);
        Assert.Equal(RunnerFollowerBase.MoveDirection.Backward, f.Follower.CurrentMoveDirection);
        // The release time is kept from the first hit; an unchanged value after the second contact
        // proves that the knock-back was not restarted.
        float release = f.Player.ReleaseTime;
        float distanceAtHit = f.Follower.ActiveRoadDistance;

        // Half of the one-second knock-back, so the second obstacle arrives while the first hit is
        // still in effect.
        f.Step(0.5f);
        Assert.True(f.Follower.ActiveRoadDistance < distanceAtHit);
        f.MoveOntoPlayer(second.GameObject);

        // The second contact still wears its obstacle down but does not extend the knock-back.
        Assert.Equal(release, f.Player.ReleaseTime);
        // Equal health on both shows that the second contact did the same damage as the first, and
        // the two sounds show that it was heard as well.
        Assert.Equal(2f, second.healthSystem!.CurrentHealth);
        Assert.Equal(2f, first.healthSystem!.CurrentHealth);
        Assert.Equal(2, CombatFixture.Plays(f.World, audio, SoundID.HitObstacle));

        // Brings the time since the hit to 1.05 s, just past the release. Had the second contact
        // restarted the knock-back, it would have lasted until about 1.5 s and the checks below
        // would fail.
        f.Step(0.55f);
        Assert.False(f.Player.IsUnderObstacleHitEffect);
        Assert.True(f.Player.IsActive);
        Assert.True(f.Bow.projectileThrower!.IsActive);
        Assert.Equal(RunnerFollowerBase.MoveDirection.Forward, f.Follower.CurrentMoveDirection);
    }

    /// <summary>
    /// After the situation come three expectations: whether contact starts a knock-back, whether
    /// the player is active afterwards, and whether the bow is. The mini-game row is the one that
    /// separates the last two: the player walks on while its bow stays off.
    /// </summary>
    [Theory]
    [InlineData("menu", false, false, false)]
    [InlineData("dead", false, false, false)]
    [InlineData("dies during the knock-back", true, false, false)]
    [InlineData("stopped during the knock-back", true, false, false)]
    [InlineData("in a mini-game", true, true, false)]
    [InlineData("running", true, true, true)]
    public void AKnockBackEndingRestoresOnlyTheStateThePlayerHad(string situation, bool knockedBack, bool activeAfter, bool bowActiveAfter)
    {
        using var f = new PlayerFixture();
        ObstacleStatic obstacle = Obstacle(f);
        using (f.World.MakeCurrent())
        {
            // The dead and mini-game rows also start from an active player, so they differ from
            // the running row only by the call that follows.
            if (situation != "menu")
                f.Player.SetActiveState(true);
            if (situation == "dead")
                f.Player.Die();
            if (situation == "in a mini-game")
                f.Player.ChangeStageMode(GameplayStage.Runner, GameplayStage.MiniGame);
        }

        float distanceBefore = f.Follower.ActiveRoadDistance;
        f.MoveOntoPlayer(obstacle.GameObject);
        Assert.Equal(knockedBack, f.Player.IsUnderObstacleHitEffect);
        using (f.World.MakeCurrent())
        {
            // These two changes have to come after the contact and before the step: they test that
            // the end of the knock-back does not bring back a state the player has lost meanwhile.
            if (situation == "dies during the knock-back")
                f.Player.Die();
            if (situation == "stopped during the knock-back")
                f.Player.SetActiveState(false);
        }

        // Long enough for the knock-back to run out, so the checks see the restored state.
        f.Step(1.5f);

        Assert.False(f.Player.IsUnderObstacleHitEffect);
        Assert.Equal(activeAfter, f.Player.IsActive);
        Assert.Equal(activeAfter, f.Follower.IsActive);
        Assert.Equal(bowActiveAfter, f.Bow.IsActive);
        Assert.Equal(bowActiveAfter, f.Bow.projectileThrower!.IsActive);
        Assert.Equal(RunnerFollowerBase.MoveDirection.Forward, f.Follower.CurrentMoveDirection);
        // Without a knock-back the player is inactive in these rows, so neither the contact nor
        // the 1.5 s may move it, and the distance must match exactly.
        if (!knockedBack)
            Assert.Equal(distanceBefore, f.Follower.ActiveRoadDistance);
        if (!activeAfter)
        {
            // Nothing moves it on: it stays where the knock-back (if any) left it.
            float stoppedAt = f.Follower.ActiveRoadDistance;
            f.Step(0.5f);
            Assert.Equal(stoppedAt, f.Follower.ActiveRoadDistance);
        }
    }

    [Fact]
    public void ASecondSpeedBandReplacesTheMultiplierAndLeavingAnyBandResetsIt()
    {
        // The two multipliers differ from each other and from 1, so the measured speed tells which
        // band is in force. Their product is exactly 1, so stacking them would show up as the
        // plain base speed.
        using var f = new PlayerFixture(c =>
        {
            c.SpeedBandSpeedUpMultiplier = 2f;
            c.SpeedBandSlowDownMultiplier = 0.5f;
        });
        var audio = CombatFixture.AddAudio(f.World);
        float baseSpeed = f.World.GetService<GameConfigs>()!.MainPlayerRunnerForwardSpeed;
        ObstacleSpeedBand slow, fast;
        using (f.World.MakeCurrent())
        {
            slow = CombatTemplates.BuildSpeedBand(f.World, ObstacleSpeedBand.Direction.Backward, 6f, 3f).GetComponent<ObstacleSpeedBand>()!;
            fast = CombatTemplates.BuildSpeedBand(f.World, ObstacleSpeedBand.Direction.Forward, 6f, 3f).GetComponent<ObstacleSpeedBand>()!;
        }

        f.MoveOntoPlayer(slow.GameObject);
        f.Step(CombatFixture.Dt);
        Assert.Equal(baseSpeed * 0.5f, f.Follower.FinalSpeed.FinalValue, 0.001f);

        f.MoveOntoPlayer(fast.GameObject);
        f.Step(CombatFixture.Dt);
        // Twice the base speed means that the fast band replaced the slow one; with both applied
        // the result would be base * 0.5 * 2, the base speed again. The single modifier confirms
        // it.
        Assert.Equal(baseSpeed * 2f, f.Follower.FinalSpeed.FinalValue, 0.001f);
        Assert.Single(f.Follower.FinalSpeed.Modifiers);

        // Still on the slow band, but leaving the fast one resets the one multiplier.
        f.MoveOntoPlayer(fast.GameObject, onto: false);
        f.Step(CombatFixture.Dt);
        Assert.Equal(baseSpeed, f.Follower.FinalSpeed.FinalValue, 0.001f);

        // A speed band is not treated as an obstacle hit: it starts no knock-back and plays no
        // sound.
        Assert.False(f.Player.IsUnderObstacleHitEffect);
        Assert.Equal(0, audio.TotalPlays);
    }

    /// <summary>
    /// Builds a gate with a single side that adds the given number. The gate names its type by a
    /// string, so the gate types are registered with the world's registry before it is built.
    /// </summary>
    private static MathGate Gate(PlayerFixture f, string gateType, bool hidden, float number = 10f)
    {
        using World.Scope scope = f.World.MakeCurrent();
        MathGateTypes.Register(LevelObjectRegistry.Of(f.World));
        var side = new MathGate.MathGateData { GateType = gateType, Operation = MathGateSub.MathOperation.Add, OperationNumber = number, IsHidden = hidden };
        MathGate gate = MathGateTemplates.BuildGate(f.World, null, new[] { side });
        gate.Initialize();
        gate.Transform.Position = new Vector3(0f, 0f, -100f);
        return gate;
    }

    /// <summary>
    /// With these multipliers at 100 a gate's number arrives unscaled, so adding 10 raises a stat
    /// by exactly 10 percent points and the expected values can be worked out by hand.
    /// </summary>
    private static void FullGateEffects(GameConfigs c)
    {
        c.MathGateFireAttackEffectMultiplier = 100f;
        c.MathGateFireRateEffectMultiplier = 100f;
        c.MathGateFireRangeEffectMultiplier = 100f;
    }

    [Theory]
    [InlineData(false, 1, 80f)]
    [InlineData(true, 0, 70f)]
    public void AGateWorksOnTheFinalPercentSoThePerkShareEntersTheWorkingPercent(bool hidden, int gateSounds, float final)
    {
        using var f = new PlayerFixture(FullGateEffects);
        var audio = CombatFixture.AddAudio(f.World);
        MathGate gate = Gate(f, nameof(FireAttackMathGateType), hidden);
        using (f.World.MakeCurrent())
        {
            f.Stats.Power.SetUpgradePercent(30f);
            f.Stats.Power.SetPerkPercent(20f);
        }

        f.MoveOntoPlayer(gate.GameObject);

        // Working percent 30 and perk 20: the gate adds 10 to 50, so 60 works on and 80 is final;
        // a hidden side leaves 50, which still takes the perk share into the working percent.
        Assert.Equal(final, f.Stats.Power.FinalPercent, 0.001f);
        // Removing the perk share leaves the working percent alone: 80 - 20 = 60 for the open gate
        // and 70 - 20 = 50 for the hidden one. Both are above the 30 set at first, because the
        // perk's 20 has been taken in.
        using (f.World.MakeCurrent())
            f.Stats.Power.SetPerkPercent(0f);
        Assert.Equal(final - 20f, f.Stats.Power.FinalPercent, 0.001f);
        Assert.Equal(gateSounds, CombatFixture.Plays(f.World, audio, SoundID.HitGate));
        Assert.Equal(0f, f.Stats.Rate.FinalPercent);
        // Passing an open side uses the gate up, while a hidden side leaves it usable and, as the
        // row's sound count of 0 says, silent.
        Assert.Equal(hidden, gate.IsUsable);
    }

    /// <summary>
    /// The generic gate is paired with None, which matches no stat in the loop below, so for that
    /// row all three stats must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(FireRateMathGateType), ProjectileThrowerStatType.Rate)]
    [InlineData(nameof(FireRangeMathGateType), ProjectileThrowerStatType.Range)]
    [InlineData(nameof(GenericMathGateType), ProjectileThrowerStatType.None)]
    public void EachGateTypeChangesItsStatOnTheMainBowOnly(string gateType, ProjectileThrowerStatType changed)
    {
        using var f = new PlayerFixture(FullGateEffects);
        PlayerBowSquadTests.AddSquadBows(f, 1);
        // The squad bow's stats are read separately from the main bow's, to show that a gate does
        // not spread its effect to the squad.
        ProjectileThrowerStats squadStats = f.Player.playerBowSquadManager!.BowSquad[0].projectileThrower!.Stats!;
        MathGate gate = Gate(f, gateType, hidden: false);

        f.MoveOntoPlayer(gate.GameObject);

        foreach (ProjectileThrowerStatType type in new[] { ProjectileThrowerStatType.Power, ProjectileThrowerStatType.Rate, ProjectileThrowerStatType.Range })
        {
            Assert.Equal(type == changed ? 10f : 0f, f.Stats.GetStat(type)!.FinalPercent, 0.001f);
            Assert.Equal(0f, squadStats.GetStat(type)!.FinalPercent);
        }
    }

    [Fact]
    public void TouchingAPreEndingBreakableKillsThePlayerOnce()
    {
        using var f = new PlayerFixture();
        f.Activate();
        int deaths = 0;
        f.Player.OnDeath += () => deaths++;
        GameObject block = f.TriggerOn(TagsAndLayers.PreEndingBreakableLayerIndex, "Block");

        // Moving the block off and on again makes a second, separate contact; the death count must
        // stay at 1 because the player is already dead by then.
        f.MoveOntoPlayer(block);
        f.MoveOntoPlayer(block, onto: false);
        f.MoveOntoPlayer(block);

        Assert.True(f.Player.IsDead);
        Assert.False(f.Player.IsActive);
        Assert.False(f.Follower.IsActive);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void TheMiniGameStageStopsTheBowButKeepsItDrawnAndLeavingItRestartsItOnlyWhenActive()
    {
        using var f = new PlayerFixture();
        GameConfigs c = f.World.GetService<GameConfigs>()!;
        f.Activate();
        using (f.World.MakeCurrent())
            f.Player.ChangeStageMode(GameplayStage.Runner, GameplayStage.MiniGame);
        Assert.False(f.Bow.IsActive);
        Assert.True(f.Bow.PlayerBowVisual!.GameObject.ActiveSelf);
        // Entering the mini-game replaces the follower's base speed, and returning to the runner
        // stage puts the runner speed back, so no modifier needs to be removed.
        Assert.Equal(c.MainPlayerMiniGameForwardSpeed, f.Follower.FinalSpeed.BaseValue);
        Assert.True(f.Player.IsActive);

        using (f.World.MakeCurrent())
        {
            // The rope-holding hand appears only on this call, not with the stage change; leaving
            // the mini-game hides it again.
            f.Player.ActivateRopePullingAnimator();
            Assert.True(f.Player.ropeHoldingHandModelTransform!.ActiveSelf);
            f.Player.ChangeStageMode(GameplayStage.MiniGame, GameplayStage.Runner);
        }

        Assert.True(f.Bow.IsActive);
        Assert.True(f.Bow.PlayerBowVisual.GameObject.ActiveSelf);
        Assert.False(f.Player.ropeHoldingHandModelTransform.ActiveSelf);
        Assert.Equal(c.MainPlayerRunnerForwardSpeed, f.Follower.FinalSpeed.BaseValue);

        using (f.World.MakeCurrent())
        {
            // The player is stopped while still in the mini-game, so the change to PreEnding must
            // not start the bow again, unlike the return to the runner stage above.
            f.Player.ChangeStageMode(GameplayStage.Runner, GameplayStage.MiniGame);
            f.Player.SetActiveState(false);
            f.Player.ChangeStageMode(GameplayStage.MiniGame, GameplayStage.PreEnding);
        }

        Assert.False(f.Bow.IsActive);
    }

    [Fact]
    public void TheEndOfTheRoadStopsThePlayerAndReportsTheLevelFinished()
    {
        using var f = new PlayerFixture();
        int finished = 0;
        f.Player.OnLevelFinished += () => finished++;
        // Placed near the end of the road before activation, so that one second of running is
        // enough to reach it.
        using (f.World.MakeCurrent())
            f.Follower.TeleportToPosition(298f, 0f);
        f.Activate();

        f.Step(1f);

        // Exactly one report is expected, even though the world keeps stepping for the rest of the
        // second.
        Assert.Equal(1, finished);
        Assert.False(f.Player.IsActive);
    }
}
