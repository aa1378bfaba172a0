/*
 * Tests the conveyor belt that carries collected items to a mini-game's consume station, and what
 * the station does with them. CollectItem starts a ride, stepping the world moves it along, and
 * the belt's completion event marks the arrival, after which the station pulls the item in and its
 * value goes to the mini-game. Most tests run on a small generated level, while the two about
 * bends load real level files. Calls that change the belt, station or items run inside a scope
 * that makes their world current; stepping is done outside it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.MiniGames;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.MiniGames;

public class ConveyorAndStationTests
{
    /// <summary>
    /// Builds a new level on each call, so no test sees time, items or resources left by another.
    /// </summary>
    private static MiniGameFixture Level() =>
        MiniGameFixture.Create(MiniGameFixture.Road(50) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(1));

    [Fact]
    public void BeltOfThirtyGetsItsTextureRepeatsOnBothChannels()
    {
        using MiniGameFixture f = Level();
        using World.Scope scope = f.Scope();
        ConveyorBelt belt = f.MiniGame.itemConsumeStation!.conveyorBelt!;

        // A length of 30 gives 3.75 repeats on the first channel, or 0.125 per unit of length. The
        // second channel's offset is its scale with the sign turned.
        belt.SetLength(30f);

        Assert.Equal(3.75f, belt.splineMesh!.Uv0Scale.Y, 1e-4f);
        Assert.Equal(0.125f, belt.splineMesh.Uv1Scale.Y, 1e-4f);
        Assert.Equal(-0.125f, belt.splineMesh.Uv1Offset.Y, 1e-4f);
        Assert.Equal(belt.splineMesh.Uv0Scale.X, belt.splineMesh.Uv1Scale.X);
    }

    /// <summary>
    /// The ride lasts distance / speed, so 40 units in 2 seconds means 20 units per second. An item
    /// already level with the station still takes half a second, so the time never drops to zero
    /// with the distance.
    /// </summary>
    [Theory]
    [InlineData(40f, 2f)]
    [InlineData(0f, 0.5f)]
    public void ItemRidesTheBeltAtItsSlideSpeed(float behindStation, float expectedSeconds)
    {
        using MiniGameFixture f = Level();
        ConveyorBelt belt = f.MiniGame.itemConsumeStation!.conveyorBelt!;
        SampleMiniGameItem item;
        var arrived = new List<float>();
        var arrivedAt = new List<Vector3>();
        using (f.Scope())
        {
            item = f.World.CreateGameObject("Item").AddComponent<SampleMiniGameItem>();
            // The item starts behind the station and 6 units to the belt's left; the sideways part
            // must not lengthen the ride.
            item.Transform.Position = belt.Transform.Position - belt.Transform.Forward * behindStation + belt.Transform.Right * -6f;
            belt.OnMiniGameItemTransportationCompleted += i =>
            {
                arrived.Add(f.World.Time.TimeSinceStart);
                // The position is noted inside the event because the station moves the item on to
                // its consume point afterwards, as the last check shows.
                arrivedAt.Add(i.Transform.Position);
            };
            belt.CollectItem(item);
        }

        float start = (float)f.World.Time.Time;
        // The extra 0.2 seconds cover the timing tolerance and leave the station time to pull the
        // item in.
        f.StepSeconds(expectedSeconds + 0.2f);

        Assert.Single(arrived);
        Assert.InRange(arrived[0] - start, expectedSeconds - 0.03f, expectedSeconds + 0.03f);
        Assert.True(Vector3.Distance(belt.Transform.Position, arrivedAt[0]) < 1e-3f, arrivedAt[0].ToString());

        // The station swallows it at its consume point.
        Assert.True(Vector3.Distance(f.MiniGame.itemConsumeStation!.consumePoint!.Position, item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void DissolveClimbsToItsTargetAndTakesALowerTargetInTheNextFrame()
    {
        using MiniGameFixture f = Level();
        ItemConsumeStation station = f.MiniGame.itemConsumeStation!;
        station.dissolveSpeed = 1f;
        Assert.Equal(1f, station.meshRenderer!.ResolveFloat(ItemConsumeStation.DISSOLVE_PARAM, -1f));

        using (f.Scope())
            station.SetTargetDissolveFactor(0.5f, false);
        // At speed 1 the factor climbs from 0 to 0.25 in a quarter of a second. The next 0.3
        // seconds would bring it to 0.55, so it has to stop at the target of 0.5.
        f.StepSeconds(0.25f);
        Assert.Equal(0.25f, station.CurrentDissolveFactor, 0.03f);
        f.StepSeconds(0.3f);
        Assert.Equal(0.5f, station.CurrentDissolveFactor);
        Assert.Equal(0.5f, station.meshRenderer.ResolveFloat(ItemConsumeStation.DISSOLVE_PARAM, -1f));

        using (f.Scope())
            station.SetTargetDissolveFactor(0.25f, false);
        // Only rising is gradual: a single step must take the factor all the way from 0.5 down to
        // 0.25.
        f.Step(1);
        Assert.Equal(0.25f, station.CurrentDissolveFactor);
    }

    [Fact]
    public void SwallowedItemHandsItsValueToTheMiniGameAtOnce()
    {
        using MiniGameFixture f = Level();
        ItemConsumeStation station = f.MiniGame.itemConsumeStation!;
        MiniGameItemBase item = f.Items!.MiniGameItems[0];
        using (f.Scope())
        {
            item.IncreaseProgress(70f);
            // Calls the belt's completion handler directly, so no ride is needed. The resources
            // and the gate's text are checked before any step, which proves the value is handed
            // over in the call and not when the shrinking ends.
            station.ConveyorBelt_OnMiniGameItemTransportationCompleted(item);
        }

        Assert.Equal(70f, f.MiniGame.CurrentResources);
        Assert.Equal("70", f.MiniGame.entryGate!.levelText!.Text);
        f.StepSeconds(station.consumeDuration + 0.05f);
        Assert.True(item.Transform.LocalScale.X < 0.01f);
        // The swallowed item is only shrunk to almost nothing; its object stays alive.
        Assert.False(item.IsDestroyed);
    }

    /// <summary>
    /// The shipped levels bend before their mini-games: the belt still runs the whole affected
    /// range and stays beside the road all the way, off its surface and close to its edge.
    /// </summary>
    [Theory]
    [InlineData("level-001.json")]
    [InlineData("level-009.json")]
    public void BeltRunsItsWholeLengthBesideTheBendingRoad(string file)
    {
        string json = File.ReadAllText(Path.Combine(Tests.Content.ContentPaths.ContentDirectory, "levels", file));
        World world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, json, GameComposition.CreateRegistry());
        using World.Scope scope = world.MakeCurrent();
        var miniGame = (MiniGameBase)level.AllMiniGames[0];
        ConveyorBelt belt = miniGame.itemConsumeStation!.conveyorBelt!;
        // The belt has to cover the stretch from where the mini-game's effect begins to where its
        // game area begins. Requiring over 100 keeps the walk below from passing on a tiny belt.
        float wanted = miniGame.GameAreaStartDistance - miniGame.AffectedStartDistance;
        Assert.True(wanted > 100f, $"{file}: the affected range is {wanted}");

        Assert.Equal(wanted, belt.PathLength, wanted * 0.02f);
        RoadManager roads = level.roadManager!;
        float bent = 0f;
        Vector3 firstForward = belt.splineComputer!.Evaluate(0.0).Forward;
        for (float along = 0f; along <= belt.PathLength; along += 1f)
        {
            // Evaluate takes a share of the path, not metres, so the distance is converted first.
            Vector3 p = belt.splineComputer.Evaluate(belt.splineComputer.DistanceToPercent(along)).Position;
            RoadManager.LevelSample near = roads.GetClosestLevelSample(p);
            Vector3 flat = p - near.RoadPoint.Position;
            flat.Y = 0f;
            // Takes half the road's width from the level distance to its centre: 7 m out on a road
            // 10 m wide is 2 m from the edge. A negative result would mean the belt lies on the
            // road.
            float fromEdge = flat.Length() - near.RoadPoint.RoadWidth * 0.5f;
            Assert.True(fromEdge is > 0.8f and < 4f, $"{file}: {along} m along the belt it is {fromEdge} m from the road's edge");
            // Keeps the largest angle between the belt's first direction and its direction here.
            // The clamp matters because rounding can push the dot product just past 1, where Acos
            // returns NaN and would spoil the maximum.
            bent = MathF.Max(bent, MathF.Acos(Math.Clamp(Vector3.Dot(firstForward, belt.splineComputer.Evaluate(belt.splineComputer.DistanceToPercent(along)).Forward), -1f, 1f)));
        }

        // It really follows a bend, not a straight strip that happens to clear the road.
        Assert.True(bent > 0.2f, $"{file}: the belt turns by only {bent} rad");
    }

    [Fact]
    public void ItemCollectedFarBackOnABentBeltRidesItsPathToTheStation()
    {
        string json = File.ReadAllText(Path.Combine(Tests.Content.ContentPaths.ContentDirectory, "levels", "level-001.json"));
        World world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, json, GameComposition.CreateRegistry());
        var miniGame = (MiniGameBase)level.AllMiniGames[0];
        ConveyorBelt belt = miniGame.itemConsumeStation!.conveyorBelt!;
        MiniGameItemBase item = level.GetManager<MiniGameItemManager>()!.MiniGameItems[0];
        float farthestOffBelt = 0f;
        float arrivedAfter = -1f;
        float rideLength;
        using (world.MakeCurrent())
        {
            // The ride length has to be read before CollectItem, since the ride then changes the
            // item's position.
            belt.Locate(item.Transform.Position, out rideLength, out _, out _);
            belt.OnMiniGameItemTransportationCompleted += _ => arrivedAfter = world.Time.TimeSinceStart;
            belt.CollectItem(item);
        }

        float start = (float)world.Time.Time;
        float seconds = rideLength / belt.SlideSpeed;
        // Stops at arrival, when arrivedAfter leaves its starting value of -1, or half a second
        // after the expected end. A ride of 3 seconds thus gets about 175 steps, and a lost item
        // fails the range check instead of looping forever.
        for (int i = 0; i < (int)((seconds + 0.5f) / 0.02f) && arrivedAfter < 0f; i++)
        {
            world.Step(0.02f);
            // Leaves out the first 0.6 seconds, while the item is still hopping onto the belt and
            // is rightly off its surface.
            if (world.Time.Time - start < 0.6f)
                continue;
            using (world.MakeCurrent())
            {
                // After the hop the item lies on the belt wherever it is along it.
                belt.Locate(item.Transform.Position, out _, out float across, out float above);
                farthestOffBelt = MathF.Max(farthestOffBelt, MathF.Abs(across) + MathF.Abs(above));
            }
        }

        Assert.True(rideLength > 50f, $"the first spool rides only {rideLength} m");
        Assert.InRange(arrivedAfter - start, seconds - 0.05f, seconds + 0.05f);
        Assert.True(farthestOffBelt < 0.05f, $"the item left the belt by {farthestOffBelt} m");
    }

    [Fact]
    public void BeltSurfaceScrollsTowardTheStation()
    {
        using MiniGameFixture f = Level();
        ConveyorBelt belt = f.MiniGame.itemConsumeStation!.conveyorBelt!;
        // The material is fetched once and Mark reads it again after the steps, so the belt has to
        // scroll this same instance for the movement to show.
        Bowline.Engine.Rendering.Material m = belt.SlidingMaterial!;
        // A mark of the texture at coordinate c lies where v * scale + offset = c, v = along / uvScale.
        float Mark() => (0.5f - m.TextureOffset.Y) / m.TextureScale.Y * belt.uvScale;
        float before = Mark();
        f.Step(2);
        float after = Mark();

        Assert.True(after < before, $"the slats moved from {before} to {after} m along the belt");
        // Ties the picture to the motion: in two frames the slats must cover the distance an item
        // rides in that time, or items would seem to slip on the belt.
        Assert.Equal(belt.SlideSpeed * 2 * MiniGameFixture.Dt, before - after, 0.01f);
    }
}
