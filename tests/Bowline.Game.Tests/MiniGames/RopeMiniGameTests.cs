/*
 * Checks how the rope mini-game spends rope, picks a lane, pays for bows and ends, without playing
 * a level up to it. A typical test builds a fixture, feeds rope, places a RopeTestPlayer at a
 * chosen speed, distance along and offset across the road, activates the game and then steps time.
 * Rope is spent by distance walked, so the expected figures follow from the stored amount, the
 * distance to the safe point and the speed. Feeding comes before activation where the game should
 * stay open, because a game activated with no rope leaves at once.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;

namespace Bowline.Game.Tests.MiniGames;

public class RopeMiniGameTests
{
    // Ten items of 100 hold 1000; a 13-long road puts the safe point 10 units past the entry.
    private static MiniGameFixture TenUnitWalk(Action<GameConfigs>? configure = null) =>
        MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(13, 3), MiniGameFixture.ItemRow(10), c =>
        {
            // With no starting wait, spending begins as soon as the player walks; configure runs
            // last, so a test can override this.
            c.MiniGameStartingWaitDuration = 0f;
            configure?.Invoke(c);
        });

    /// <summary>
    /// The store is spread over the distance to the safe point: 1000 over 10 units is 100 per unit,
    /// and 2 units per second makes 200 per second. So 800 is left after 1 s, 400 after 3 s and
    /// nothing after 5 s.
    /// </summary>
    [Fact]
    public void ThousandOverATenUnitWalkAtSpeedTwoSpendsTwoHundredPerSecondAndEndsAtZero()
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        f.FeedResource(1000f);
        RopeTestPlayer player = f.PlacePlayer(2f, 0f);
        MiniGameFixture.LeaveCounter leave = f.ListenForLeave(game);
        Assert.Equal(10f, game.SafePointDistance, 0.05f);

        using (f.Scope())
            game.Activate(player);
        player.isWalking = true;
        f.StepSeconds(1f);
        Assert.Equal(800f, game.CurrentResources, 10f);
        f.StepSeconds(2f);
        Assert.Equal(400f, game.CurrentResources, 10f);
        f.StepSeconds(2.2f);

        Assert.Equal(1, leave.Count);
        Assert.False(game.IsActive);
        Assert.Equal(0f, game.CurrentResources);
        Assert.Equal(0, game.CurrentResourcesAsInt);

        // Lane 1 (price 2000) took all of it without finishing a bow.
        Assert.Equal(1000f, game.bowCreatorPlatforms[1].TransferredResource, 1f);
        Assert.All(game.bowCreatorPlatforms, p => Assert.True(p.IsHidden));
        Assert.True(player.PullingAnimatorCalls > 0);
    }

    /// <summary>
    /// The test leaves isWalking unset, so the rows differ only in the follower's speed, zero or
    /// backward; neither may be charged or made to leave.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void APlayerWhoDoesNotWalkOnSpendsNothing(float speed)
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        f.FeedResource(1000f);
        RopeTestPlayer player = f.PlacePlayer(speed, 2f);
        MiniGameFixture.LeaveCounter leave = f.ListenForLeave(game);
        using (f.Scope())
            game.Activate(player);

        f.StepSeconds(2f);

        Assert.Equal(1000f, game.CurrentResources);
        Assert.All(game.bowCreatorPlatforms, p => Assert.Equal(0f, p.TransferredResource));
        Assert.Equal(0, leave.Count);
        Assert.True(game.IsActive);
    }

    /// <summary>
    /// Three lanes share a road 8 wide, so the middle lane ends 1.33 either side of the centre: 1.3
    /// is still lane 1 and 1.4 is lane 2. Offsets of 9 lie past the road's edge at 4 and fall in
    /// the nearest outer lane.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-4f, 0)]
    [InlineData(-9f, 0)]
    [InlineData(4f, 2)]
    [InlineData(9f, 2)]
    [InlineData(-1.4f, 0)]
    [InlineData(1.4f, 2)]
    [InlineData(1.3f, 1)]
    public void LaneComesFromThePlayersPlaceAcrossTheRoad(float across, int lane)
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeTestPlayer player = f.PlacePlayer(2f, 1f, across);
        f.FeedResource(100f);
        using (f.Scope())
            f.MiniGame.Activate(player);

        Assert.Equal(8f, f.MiniGame.RoadWidth);
        Assert.Equal(lane, f.MiniGame.CalculatePlatformIndexFromPlayerOffset());
    }

    [Theory]
    [InlineData(-3f, 0)]
    [InlineData(0f, 1)]
    [InlineData(3f, 2)]
    public void AfterABendTheLaneIsReadAcrossTheMiniGamesOwnRoad(float across, int lane)
    {
        const string bend = """{ "kind": "spline", "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 20], "size": 8 }, { "position": [20, 0, 40], "size": 8 }, { "position": [40, 0, 45], "size": 8 } ] }""";
        using MiniGameFixture f = MiniGameFixture.Create(bend + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(2));
        RopeTestPlayer player = f.PlacePlayer(2f, 5f, across);
        Vector3 forward = Vector3.Normalize(f.MiniGame.Road!.GetEntryPoint().Forward);
        // Guards the test itself: on a road parallel to world Z, reading the lane from world X
        // would pass as well.
        Assert.True(MathF.Abs(forward.X) > 0.3f, "the bend should turn the mini-game's road away from world Z");

        Assert.Equal(lane, f.MiniGame.CalculatePlatformIndex(player.Transform.Position));
    }

    [Fact]
    public void SwitchingLanesLeavesTheFirstLanesBowHalfPaid()
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        f.FeedResource(1000f);
        RopeTestPlayer player = f.PlacePlayer(2f, 0f, -3f);
        f.ListenForLeave(game);
        using (f.Scope())
            game.Activate(player);
        player.isWalking = true;
        f.StepSeconds(1f);
        float paid = game.bowCreatorPlatforms[0].TransferredResource;

        // From 3 left of the centre to 3 right of it, so the player goes straight from lane 0 to
        // lane 2.
        player.Transform.Position += Vector3.Normalize(game.Road!.GetEntryPoint().Right) * 6f;
        f.StepSeconds(1f);

        Assert.Equal(200f, paid, 10f);
        // Exact equality: the abandoned lane neither gains nor gives back rope, while the new lane
        // starts its own payment.
        Assert.Equal(paid, game.bowCreatorPlatforms[0].TransferredResource);
        Assert.Equal(200f, game.bowCreatorPlatforms[2].TransferredResource, 10f);
        Assert.Equal(2, game.LastPlayingPlatformIndex);
        Assert.True(game.bowCreatorPlatforms[2].IsPlaying);
        Assert.False(game.bowCreatorPlatforms[0].bowCreatorPlatformRope!.ropeSnapper!.IsAttached);
        Assert.True(game.bowCreatorPlatforms[2].bowCreatorPlatformRope!.ropeSnapper!.IsAttached);
    }

    /// <summary>
    /// Spending runs at 200 per second. In 0.6 s lane 0 receives about 120, enough for one bow at
    /// 100; lane 1 then needs 1 s for its 200. About 320 is gone when the second bow fills the
    /// squad of two, which leaves about 680, checked as more than 500.
    /// </summary>
    [Fact]
    public void SquadLimitEndsTheMiniGameInTheFrameOfTheCompletingPurchase()
    {
        using MiniGameFixture f = TenUnitWalk(c => c.BowPricePerLevel = new[] { 100, 200 });
        RopeMiniGame game = f.MiniGame;
        f.FeedResource(1000f);
        RopeTestPlayer player = f.PlacePlayer(2f, 0f, -3f);
        player.squadMax = 2;
        MiniGameFixture.LeaveCounter leave = f.ListenForLeave(game);
        int secondPurchaseFrame = -1;
        // Keeps the frame of the purchase so that leaving can be shown to happen in that same
        // frame, not one later.
        game.bowCreatorPlatforms[1].OnBowPurchase += _ => secondPurchaseFrame = f.World.Time.FrameCount;
        using (f.Scope())
            game.Activate(player);
        player.isWalking = true;

        f.StepSeconds(0.6f);
        Assert.Single(game.bowCreatorPlatforms[0].RescuedPlayerBows);
        PlayerBow firstLaneBow = game.bowCreatorPlatforms[0].RescuedPlayerBows[0];
        player.Transform.Position += Vector3.Normalize(game.Road!.GetEntryPoint().Right) * 3f;
        f.StepSeconds(1.5f);

        Assert.Equal(1, leave.Count);
        Assert.Equal(secondPurchaseFrame, leave.FrameOfFirst);
        Assert.False(game.IsActive);
        Assert.True(game.CurrentResources > 500f);
        Assert.Equal(2, player.Squad.Count);
        Assert.Same(firstLaneBow, player.Squad[0]);
        Assert.All(game.bowCreatorPlatforms, p => Assert.Empty(p.RescuedPlayerBows));
    }

    [Fact]
    public void BowsJoinTheSquadLaneByLane()
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        // Some rope is needed only to keep Activate from leaving at once; the bows below are paid
        // for directly.
        f.FeedResource(100f);
        RopeTestPlayer player = f.PlacePlayer(2f, 0f);
        BowCreatorPlatform a = game.bowCreatorPlatforms[0], b = game.bowCreatorPlatforms[2];
        using (f.Scope())
        {
            game.Activate(player);
            a.AddResource(a.ResourcePrice);
            a.AddResource(a.ResourcePrice);
            b.AddResource(b.ResourcePrice);
        }

        // Taken before Deactivate, since the platforms' lists are empty once the bows have joined
        // the squad. The order goes round the lanes: the first bow of each, then the second, and
        // lane 1 has none to give.
        var expected = new[] { a.RescuedPlayerBows[0], b.RescuedPlayerBows[0], a.RescuedPlayerBows[1] };
        using (f.Scope())
            game.Deactivate();

        Assert.Equal(expected, player.Squad);
        f.StepSeconds(0.3f);
        Assert.Equal(0f, player.InfoTextDisplayer!.Alpha, 0.01f);
    }

    [Fact]
    public void NoResourceAtEntryLeavesAtOnceAndMakesNoBow()
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        RopeTestPlayer player = f.PlacePlayer(2f, 0f);
        MiniGameFixture.LeaveCounter leave = f.ListenForLeave(game);

        // Leaving happens inside Activate: no time is stepped before the checks that follow.
        using (f.Scope())
            game.Activate(player);

        Assert.Equal(1, leave.Count);
        Assert.False(game.IsActive);
        Assert.All(game.bowCreatorPlatforms, p => Assert.True(p.IsHidden));
        player.isWalking = true;
        f.StepSeconds(2f);
        Assert.Empty(player.Squad);
        Assert.All(game.bowCreatorPlatforms, p => Assert.Empty(p.RescuedPlayerBows));
        Assert.Equal(0f, player.InfoTextDisplayer!.Alpha);
    }

    [Fact]
    public void CollectedResourceIsCappedAndShownOnTheGateAndTheStation()
    {
        using MiniGameFixture f = TenUnitWalk();
        RopeMiniGame game = f.MiniGame;
        f.FeedResource(600f);
        f.FeedResource(600f);

        Assert.Equal(1000f, game.CurrentResources);
        Assert.Equal("1k", game.entryGate!.levelText!.Text);
        f.StepSeconds(3f);
        Assert.Equal(1f, game.itemConsumeStation!.CurrentDissolveFactor);
    }

    [Fact]
    public void AnUnhitRopeItemLosesItsRopeOnCollectionAndAHitOneKeepsItAtItsHeight()
    {
        using MiniGameFixture f = TenUnitWalk();
        var items = f.Items!.MiniGameItems.Cast<RopeMiniGameItem>().ToArray();
        RopeMiniGameItemFeedbackProvider hit = items[1].feedbackProvider!, missed = items[0].feedbackProvider!;
        Transform hitRope = hit.ropeTransform!;
        // Half of an item's 100 puts the rope midway between minHeight and maxHeight, once the 4 s
        // below have let it settle.
        using (f.Scope())
            items[1].IncreaseProgress(50f);
        Assert.True(hit.CurrentAccelerationFactor > 0f);
        f.StepSeconds(4f);
        // Reporting a distance is what collects the items here; no player is placed in this test.
        using (f.Scope())
            f.Items.MainPlayerDistanceUpdated(5f);
        f.Step(1);

        Assert.True(missed.ropeTransform!.GameObject.IsDestroyed);
        Assert.True(missed.targetOuterParent!.GameObject.IsDestroyed);
        Assert.False(hitRope.GameObject.IsDestroyed);
        Assert.True(hit.targetOuterParent!.GameObject.IsDestroyed);
        Assert.Equal((hit.minHeight + hit.maxHeight) / 2f, hitRope.LocalPosition.Y, 0.01f);
        Assert.Same(items[1].Transform, hitRope.Parent);
    }
}
