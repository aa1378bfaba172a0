/*
 * Checks the player's bow and its visual: the draw-and-release cycle, the model and stats that
 * follow the level, and the look from behind. Each test builds a world and takes an initialised
 * bow from Bow, then either advances the world in seconds with CombatFixture.Step or moves the
 * visual alone with its own Step. StringDraw turns the string's position into a share of the full
 * draw. Calls that change the bow run with the world made current.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Player;
using Bowline.Game.Tests.Combat;

namespace Bowline.Game.Tests.Player;

public class PlayerBowTests
{
    /// <summary>
    /// The scope closes on return, so a caller that goes on to change the bow has to make the world
    /// current again.
    /// </summary>
    private static PlayerBow Bow(World world, bool isMainBow, int level = 0)
    {
        using World.Scope scope = world.MakeCurrent();
        GameObject go = world.Instantiate(PlayerTemplates.CreatePlayerBowTemplate());
        PlayerBow bow = go.GetComponent<PlayerBow>()!;
        bow.Initialize(level, isMainBow);
        return bow;
    }

    /// <summary>
    /// Gives 0 at rest and 1 at full draw. It is a distance without a sign, so a string pushed the
    /// wrong way past rest also reads above 0.
    /// </summary>
    private static float StringDraw(PlayerBowVisual v)
    {
        float full = Vector3.Distance(v.RopeMidPointStartLocalPos, v.RopeMidPointStrechLocalPos);
        return Vector3.Distance(v.RopeMidPointStartLocalPos, v.RopeMidPointLocal) / full;
    }

    [Fact]
    public void WithHalfASecondIntervalTheStringIsDrawnAtAQuarterAndAtRestAtAHalf()
    {
        // 0 % rate maps to the 0.5 s interval.
        using World world = CombatFixture.NewWorld(c => c.ProjectileMinRateInterval = 0.5f);
        PlayerBow bow = Bow(world, isMainBow: true);
        PlayerBowVisual visual = bow.PlayerBowVisual!;
        Assert.True(visual.IsInitialized);
        Assert.Equal(0f, StringDraw(visual), 0.001f);
        Vector3 restHand = visual.arrowShooterHandTransform!.Position;
        using (world.MakeCurrent())
            bow.SetActiveState(true);

        // Half of the 0.5 s interval draws and the other half lets go, so 0.25 s lands on the
        // turning point.
        CombatFixture.Step(world, 0.25f);
        Assert.Equal(1f, visual.StrecthProgress, 0.02f);
        Assert.Equal(1f, StringDraw(visual), 0.05f);
        Assert.Equal(1f, visual.BowClipTime, 0.05f);
        Assert.True(Vector3.Distance(restHand, visual.arrowShooterHandTransform.Position) > 0.3f);

        CombatFixture.Step(world, 0.25f);
        Assert.Equal(0f, visual.StrecthProgress, 0.02f);
        Assert.Equal(0f, StringDraw(visual), 0.02f);
        Assert.Equal(0f, visual.BowClipTime, 0.02f);

        // Inactive, the cycle freezes where it is.
        CombatFixture.Step(world, 0.1f);
        // Switched off partway into a new draw, where a cycle still running would change the
        // value; the comparison allows no tolerance.
        using (world.MakeCurrent())
            bow.SetActiveState(false);
        float frozen = visual.StrecthProgress;
        CombatFixture.Step(world, 0.2f);
        Assert.Equal(frozen, visual.StrecthProgress);
    }

    [Fact]
    public void TurningPointsReflectTheOvershootAndTheStringSnapsBackTenTimesFaster()
    {
        using World world = CombatFixture.NewWorld();
        PlayerBowVisual visual = Bow(world, isMainBow: true).PlayerBowVisual!;
        // Without curves the string follows progress in a straight line, so the expected values
        // can be worked out by hand.
        visual.stretchAnimationCurve = null;
        visual.releaseAnimationCurve = null;

        using World.Scope scope = world.MakeCurrent();
        // Step takes progress, one unit for a full stroke. 1.05 passes the top by 0.05 and turns
        // back to 0.95; the string lets go ten times as fast, 0.05 * 10, which leaves half the
        // draw.
        visual.Step(1.05f);
        Assert.True(visual.IsReleasing);
        Assert.Equal(0.95f, visual.StrecthProgress, 0.0001f);
        Assert.Equal(0.5f, StringDraw(visual), 0.001f);

        // Now 0.1 below the top, and 0.1 * 10 = 1: the string is at rest while progress is still
        // at 0.9.
        visual.Step(0.05f);
        Assert.Equal(0.9f, visual.StrecthProgress, 0.0001f);
        Assert.Equal(0f, StringDraw(visual), 0.001f);

        // 0.9 - 1 = -0.1, which turns at the bottom into 0.1 of a new draw.
        visual.Step(1f);
        Assert.False(visual.IsReleasing);
        Assert.Equal(0.1f, visual.StrecthProgress, 0.0001f);
    }

    /// <summary>
    /// A full cycle is 2 units, so the total folds by 2: 1.5 * 3 = 4.5 leaves 0.5 on the way up,
    /// and 3.6 leaves 1.6, which is 0.4 on the way down. The first two rows both end at rest but
    /// differ in direction.
    /// </summary>
    [Theory]
    [InlineData(2f, 4, 0f, false)]
    [InlineData(2f, 5, 0f, true)]
    [InlineData(3f, 1, 1f, true)]
    [InlineData(0.75f, 3, 0.25f, false)]
    [InlineData(1.5f, 3, 0.5f, false)]
    [InlineData(3.6f, 1, 0.4f, true)]
    [InlineData(7.3f, 2, 0.6f, false)]
    [InlineData(1000.25f, 1, 0.25f, false)]
    public void AnyStepKeepsTheCycleBetweenRestAndFullDraw(float step, int count, float progress, bool releasing)
    {
        using World world = CombatFixture.NewWorld();
        PlayerBowVisual visual = Bow(world, isMainBow: true).PlayerBowVisual!;
        visual.stretchAnimationCurve = null;
        visual.releaseAnimationCurve = null;

        using World.Scope scope = world.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            visual.Step(step);
            Assert.InRange(visual.StrecthProgress, 0f, 1f);
            Assert.InRange(StringDraw(visual), 0f, 1.001f);
        }

        Assert.Equal(progress, visual.StrecthProgress, 0.002f);
        Assert.Equal(releasing, visual.IsReleasing);
    }

    [Theory]
    [InlineData(99, 5)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void SetLevelClampsAndShowsOneModelOfThatLevel(int asked, int shown)
    {
        using World world = CombatFixture.NewWorld();
        PlayerBow bow = Bow(world, isMainBow: true);

        using (world.MakeCurrent())
            bow.SetLevel(asked);

        Assert.Equal(shown, bow.Level);
        Assert.Equal("BowVisual" + shown, bow.PlayerBowVisual!.GameObject.Name);
        var models = new List<PlayerBowVisual>();
        bow.GetComponentsInChildren(models, true);
        Assert.Single(models);

        // Base percents follow the level (10 % a level, continued past the table) and arrows leave from the bow.
        Assert.Equal(shown * 10f, bow.projectileThrower!.Stats!.Power.BasePercent, 0.001f);
        // The fire point is held in the bow's local space, so the model's world pivot is brought
        // there before comparing.
        Vector3 pivot = bow.Transform.InverseTransformPoint(bow.PlayerBowVisual.BowModelPivotInWorld);
        Assert.Equal(pivot, bow.projectileThrower.firePoint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewModelStartsInactiveAndDrawsOnceTheBowIsNextSwitchedOn(bool bowActive)
    {
        using World world = CombatFixture.NewWorld();
        PlayerBow bow = Bow(world, isMainBow: true);
        using (world.MakeCurrent())
        {
            // The state is set before the level, so the second row shows that a new model does not
            // take over a bow's active state.
            bow.SetActiveState(bowActive);
            bow.SetLevel(2);
        }

        PlayerBowVisual model = bow.PlayerBowVisual!;
        Assert.False(model.IsActive);
        Assert.Equal(bowActive, bow.IsActive);
        CombatFixture.Step(world, 0.3f);
        Assert.Equal(0f, model.StrecthProgress);

        using (world.MakeCurrent())
        {
            // Switching off first makes the next call a real change even in the row where the bow
            // is already on.
            bow.SetActiveState(false);
            bow.SetActiveState(true);
        }

        CombatFixture.Step(world, 0.3f);
        Assert.True(model.IsActive);
        Assert.True(model.StrecthProgress > 0f);
    }

    [Fact]
    public void ChangingTheLevelDropsGateChangesButKeepsTheUpgrade()
    {
        using World world = CombatFixture.NewWorld();
        PlayerBow bow = Bow(world, isMainBow: true);
        // Held from before the level change, so the final check also needs SetLevel to update this
        // same stat object.
        GameplayElementStat power = bow.projectileThrower!.Stats!.Power;
        using World.Scope scope = world.MakeCurrent();
        power.SetUpgradePercent(20f);
        power.ModifyPercent(70f);

        bow.SetLevel(2);

        // Level 2 gives a base of 20 and the upgrade adds 20; a surviving gate change would make
        // it 110.
        Assert.Equal(40f, power.FinalPercent, 0.001f);
    }

    /// <summary>
    /// Seen from the camera behind (along the bow's forward axis), the model is a tall bow whose
    /// string stands clear of the grip at rest and comes visibly back when drawn.
    /// </summary>
    [Fact]
    public void FromBehindTheBowShowsItsLimbsStringAndDraw()
    {
        using World world = CombatFixture.NewWorld(c => c.ProjectileMinRateInterval = 0.5f);
        PlayerBow bow = Bow(world, isMainBow: true);
        PlayerBowVisual visual = bow.PlayerBowVisual!;
        Transform frame = visual.Transform;
        // Drops depth by keeping X and Y in the model's own frame. SeenLocal does the same for
        // points already in that frame.
        Vector2 Seen(Vector3 world) { Vector3 l = frame.InverseTransformPoint(world); return new Vector2(l.X, l.Y); }
        Vector2 SeenLocal(Vector3 local) => new(local.X, local.Y);

        float span = Vector2.Distance(Seen(visual.ropeSnapPointA!.Position), Seen(visual.ropeSnapPointB!.Position));
        float restGap = Vector2.Distance(SeenLocal(visual.RopeMidPointLocal), Seen(visual.BowModelPivotInWorld));
        using (world.MakeCurrent())
            bow.SetActiveState(true);
        CombatFixture.Step(world, 0.25f);
        float drawSeen = Vector2.Distance(SeenLocal(visual.RopeMidPointLocal), SeenLocal(visual.RopeMidPointStartLocalPos));
        float drawnGap = Vector2.Distance(SeenLocal(visual.RopeMidPointLocal), Seen(visual.BowModelPivotInWorld));

        Assert.True(span > 1.2f, $"the limbs span only {span} on the screen plane");
        Assert.True(restGap > 0.12f, $"at rest the string lies {restGap} from the grip on the screen plane");
        // Movement alone could be a string sliding past the grip, so the gap to the grip has to
        // grow too.
        Assert.True(drawSeen > 0.25f && drawnGap > restGap + 0.2f, $"drawn, the string moved {drawSeen} across the view");
    }
}
