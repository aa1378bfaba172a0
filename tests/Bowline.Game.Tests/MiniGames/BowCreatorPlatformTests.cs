/*
 * Checks the rope mini-game's platforms, which take in resource and turn it into bows: price and
 * level of each lane, the elevator's lift, the slots of finished bows, hiding, and the rope
 * snapper. Each test builds its level through MiniGameFixture and reads the platforms from
 * MiniGame.bowCreatorPlatforms. Calls that change game state run while the fixture's world is
 * current, and time passes only when the fixture steps that world.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;

namespace Bowline.Game.Tests.MiniGames;

public class BowCreatorPlatformTests
{
    /// <summary>
    /// Road 0 is plain and holds two items; road 1 carries the three lanes, so it supplies the
    /// level's first mini-game, which is what f.MiniGame returns.
    /// </summary>
    private static MiniGameFixture ThreeLanes(Action<GameConfigs>? configure = null) =>
        MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(2), configure);

    [Fact]
    public void LanesCostTheirTierOfTheTableAndContinueItsLastStep()
    {
        using MiniGameFixture f = ThreeLanes();
        BowCreatorPlatform[] lanes = f.MiniGame.bowCreatorPlatforms;

        // One price step per lane: tier 1 costs 2000 and its text shortens that to 2k.
        Assert.Equal(new[] { 1000f, 2000f, 3000f }, lanes.Select(p => p.ResourcePrice));
        Assert.Equal(new[] { "1k", "2k", "3k" }, lanes.Select(p => p.priceText!.Text));
        Assert.Equal(new[] { 0, 1, 2 }, lanes.Select(p => p.TierIndex));
    }

    [Theory]
    [InlineData(-1, 0, "1")]
    [InlineData(4, 4, "5")]
    [InlineData(99, 9, "10")]
    public void LevelIsClampedToTheBadgesAndTheBadgeShowsItPlusOne(int level, int expected, string badge)
    {
        using MiniGameFixture f = ThreeLanes();
        using World.Scope scope = f.Scope();
        BowCreatorPlatform platform = f.MiniGame.bowCreatorPlatforms[0];

        // Ten badges give levels 0 to 9, so -1 becomes 0 with badge 1, and 99 becomes 9 with badge
        // 10.
        platform.SetLevel(level);

        Assert.Equal(expected, platform.LevelToCreate);
        Assert.Equal(badge, platform.LevelBadge!.levelText!.Text);
        // The bow already waiting on the elevator must take the new level too, not just the next
        // one.
        Assert.Equal(expected, platform.ActiveElevator!.CarryingPlayerBow!.Level);
        Assert.False(platform.ActiveElevator.CarryingPlayerBow.IsMainBow);
    }

    [Fact]
    public void EvolveEightWithMaximumNineMakesBowsOfLevelsSixSevenEight()
    {
        using MiniGameFixture f = ThreeLanes();
        using World.Scope scope = f.Scope();

        // The last lane gets the starting level and each lane before it one less: 8 gives 6, 7, 8.
        f.Level.SetMiniGameBowStartingLevel(8);

        Assert.Equal(new[] { 6, 7, 8 }, f.MiniGame.bowCreatorPlatforms.Select(p => p.LevelToCreate));
    }

    [Fact]
    public void ResourceLiftsTheElevatorAndAnOvershootCompletesExactlyOneBow()
    {
        using MiniGameFixture f = ThreeLanes();
        using World.Scope scope = f.Scope();
        BowCreatorPlatform platform = f.MiniGame.bowCreatorPlatforms[0];
        var purchases = new List<int>();
        platform.OnBowPurchase += purchases.Add;
        // Kept before paying, because completing a bow replaces ActiveElevator.
        BowCreatorPlatformElevator first = platform.ActiveElevator!;
        PlayerBow carried = first.CarryingPlayerBow!;

        // AddResource returns what it accepted. 400 of 1000 is all taken and puts the elevator 0.4
        // of the way from snap point to destination.
        Assert.Equal(400f, platform.AddResource(400f));
        Assert.Equal(first.SnapPoint + (first.DestinationPoint - first.SnapPoint) * 0.4f, first.Transform.Position);
        Assert.Equal(600, platform.RemainingPriceAsInt);

        // Only the missing 600 of the 1500 is accepted; the other 900 does not start a second bow,
        // so TransferredResource is back at 0.
        Assert.Equal(600f, platform.AddResource(1500f));

        Assert.Equal(new[] { 0 }, purchases);
        Assert.Equal(new[] { carried }, platform.RescuedPlayerBows);
        Assert.Equal(0f, platform.TransferredResource);
        Assert.NotSame(first, platform.ActiveElevator);
        Assert.NotNull(platform.ActiveElevator!.CarryingPlayerBow);
        Assert.Equal(1, RunStatistics.Of(f.World).BowsCreated);
    }

    [Fact]
    public void ThirdBowJumpsToItsSlotAtEight()
    {
        using MiniGameFixture f = ThreeLanes();
        BowCreatorPlatform platform = f.MiniGame.bowCreatorPlatforms[1];
        using (f.Scope())
        {
            // Three full prices without a frame between them give three bows, so index 2 exists
            // below.
            for (int i = 0; i < 3; i++)
                platform.AddResource(platform.ResourcePrice);
        }

        // The margin of 0.1 s is five frames, enough for the jump to have ended before positions
        // are compared.
        f.StepSeconds(platform.jumpDuration + 0.1f);

        Assert.Equal(8f, platform.CalculateCreatedBowLocalPosition(2).Z);
        Vector3 third = platform.RescuedPlayerBows[2].Transform.Position;
        Assert.True(Vector3.Distance(platform.CalculateCreatedBowWorldPosition(2), third) < 1e-3f, third.ToString());
    }

    [Fact]
    public void HiddenPlatformAcceptsNothingAndLandsRunningJumpsAtOnce()
    {
        using MiniGameFixture f = ThreeLanes();
        using World.Scope scope = f.Scope();
        BowCreatorPlatform platform = f.MiniGame.bowCreatorPlatforms[0];
        platform.AddResource(1000f);
        PlayerBow bow = platform.RescuedPlayerBows[0];

        // No frame has run since the purchase, so the bow can only be at its slot if hiding puts
        // it there.
        platform.HidePlatform();

        Assert.Equal(platform.CalculateCreatedBowWorldPosition(0), bow.Transform.Position);
        Assert.Equal(0f, platform.AddResource(500f));
        Assert.True(platform.IsHidden);
    }

    [Fact]
    public void SnapperSitsOnBothHandsTheFrameItIsAttachedAndDropsToRestWhenLetGo()
    {
        using MiniGameFixture f = ThreeLanes();
        RopeTestPlayer player = f.PlacePlayer(2f, 5f);
        BowCreatorPlatform platform = f.MiniGame.bowCreatorPlatforms[0];
        BowCreatorRopeSnapper snapper = platform.bowCreatorPlatformRope!.ropeSnapper!;
        f.Step(1);

        using (f.Scope())
            platform.UpdateSnapperRope(player.RopeHoldTransform, player.SecondRopeHoldTransform);
        var rope = snapper.physicsRope!;
        // Compared without stepping after the attach: the rope ends must be on the hands in that
        // same frame.
        Assert.Equal(player.RopeHoldTransform!.Position, rope.GetParticlePosition(rope.StartParticleIndex));
        Assert.Equal(player.SecondRopeHoldTransform!.Position, rope.GetParticlePosition(rope.EndParticleIndex));
        Assert.True(snapper.IsAttached);

        // One missing hand is enough to let go of both ends, even though the second is still
        // given.
        using (f.Scope())
            platform.UpdateSnapperRope(null, player.SecondRopeHoldTransform);
        Assert.False(snapper.IsAttached);
        Assert.Null(rope.StartTarget);
        Assert.Null(rope.EndTarget);
    }
}
