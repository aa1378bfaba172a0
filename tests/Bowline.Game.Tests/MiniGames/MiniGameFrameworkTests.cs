/*
 * Checks the rules around mini-games: how items gain value from hits and are collected as the
 * player passes, which stretch of the level affects which mini-game, and how the entry gate
 * disappears. Levels are built through MiniGameFixture. Collection is driven by hand:
 * MainPlayerDistanceUpdated gets the player's distance, and the item manager collects what has
 * been reached and raises OnMiniGameItemCollected. Only the gate test steps frames, because its
 * fade takes time.
 */
using Bowline.Engine;
using Bowline.Game.MiniGames;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.MiniGames;

public class MiniGameFrameworkTests
{
    [Fact]
    public void ItemHitByThirtyFourTimesShowsThirtySixtyNinetyHundredThenIgnoresHits()
    {
        using MiniGameFixture f = MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(1));
        using World.Scope scope = f.Scope();
        MiniGameItemBase item = f.Items!.MiniGameItems[0];
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The fourth hit would make 120 and is cut to 100; the fifth changes nothing. Value
            // counts up to 100 while Progress is the share, so it ends at 1.
            item.ApplyAreaDamage(30f);
            shown.Add(item.progressText!.Text);
        }

        Assert.Equal(new[] { "30", "60", "90", "100", "100" }, shown);
        Assert.Equal(100f, item.Value);
        Assert.True(item.IsReachedMaxValue);
        Assert.Equal(1f, item.Progress);
    }

    [Fact]
    public void CollectedItemIgnoresHitsAndAnUnhitItemIsStillCollectedWithNoValue()
    {
        using MiniGameFixture f = MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(2));
        using World.Scope scope = f.Scope();
        MiniGameItemManager manager = f.Items!;
        MiniGameItemBase first = manager.MiniGameItems[0];
        var collected = new List<Component>();
        manager.OnMiniGameItemCollected += collected.Add;

        // Reaching the item's own distance is enough to collect it, while the second item, 2 units
        // further on, stays. The 40 added afterwards must be ignored, so the value remains 0.
        manager.MainPlayerDistanceUpdated(first.RoadDistance);
        first.IncreaseProgress(40f);

        Assert.Equal(new Component[] { first }, collected);
        Assert.True(first.IsCollected);
        Assert.Equal(0f, first.Value);
    }

    [Fact]
    public void TwoItemsPassedInOneFrameAreCollectedLaterListedFirst()
    {
        string items = MiniGameFixture.Objects(MiniGameFixture.Item(0, 10f, -0.5f), MiniGameFixture.Item(0, 10f, 0.5f), MiniGameFixture.Item(0, 20f));
        using MiniGameFixture f = MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3), items);
        using World.Scope scope = f.Scope();
        MiniGameItemManager manager = f.Items!;
        // Collected items stay in the list, so all three still count at the end.
        manager.discardMiniGameItemOnCollect = false;
        MiniGameItemBase a = manager.MiniGameItems[0], b = manager.MiniGameItems[1], far = manager.MiniGameItems[2];
        var collected = new List<Component>();
        manager.OnMiniGameItemCollected += collected.Add;

        manager.MainPlayerDistanceUpdated(12f);
        // A second update beyond the same items must not collect them again.
        manager.MainPlayerDistanceUpdated(13f);

        // Both lie at distance 10, so one update passes both, and they are reported in reverse
        // list order.
        Assert.Equal(new Component[] { b, a }, collected);
        Assert.False(far.IsCollected);
        Assert.Equal(3, manager.MiniGameItemsCount);
    }

    [Fact]
    public void DiscardingManagerDropsCollectedItemsFromItsList()
    {
        using MiniGameFixture f = MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(3));
        using World.Scope scope = f.Scope();
        MiniGameItemManager manager = f.Items!;
        Assert.True(manager.discardMiniGameItemOnCollect);
        // Three items at 100 each, counted at full value although none has been hit.
        Assert.Equal(300f, manager.TotalNetValue);

        // The items lie at 2, 4 and 6; distance 4 takes the first two, and the one at 6 moves to
        // index 0.
        manager.MainPlayerDistanceUpdated(4f);

        Assert.Equal(1, manager.MiniGameItemsCount);
        Assert.Equal(6f, manager.MiniGameItems[0].RoadDistance);
    }

    [Fact]
    public void MiniGamesAreAffectedFromThePreviousMiniGamesEndToTheirOwnStart()
    {
        // The roads span 0 to 40, 40 to 60, 60 to 100 and 100 to 120, with the mini-games on the
        // second and fourth.
        string roads = string.Join(", ", MiniGameFixture.Road(40), MiniGameFixture.Road(20, 2), MiniGameFixture.Road(40), MiniGameFixture.Road(20, 2));
        using MiniGameFixture f = MiniGameFixture.Create(roads, MiniGameFixture.ItemRow(4));
        using World.Scope scope = f.Scope();
        IReadOnlyList<IMiniGame> games = f.Level.AllMiniGames;

        Assert.Equal(2, games.Count);
        Assert.Equal((0f, 40f), (games[0].AffectedStartDistance, games[0].AffectedEndDistance), new RangeComparer());
        Assert.Equal((60f, 100f), (games[1].AffectedStartDistance, games[1].AffectedEndDistance), new RangeComparer());
        var second = (MiniGameBase)games[1];
        Assert.Equal(100f, second.GameAreaStartDistance, 0.05f);
        Assert.Equal(120f, second.GameAreaEndDistance, 0.05f);
        Assert.Same(games[0], f.Level.GetMiniGameFromDistance(39f));
        Assert.Same(games[1], f.Level.GetMiniGameFromDistance(61f));
        // 50 lies inside the first mini-game's own area, which belongs to no affected range.
        Assert.Null(f.Level.GetMiniGameFromDistance(50f));
        // Four items of 100 each, even though they all lie on the first road, before the other
        // mini-game.
        Assert.Equal(400f, second.MaxResourceCapacity);

        // The belt reaches back over the affected range: 40 units behind its station end.
        ConveyorBelt belt = second.itemConsumeStation!.conveyorBelt!;
        var last = belt.splineComputer!.GetPoint(belt.splineComputer.PointCount - 1);
        Assert.Equal(40f, System.Numerics.Vector3.Distance(belt.Transform.Position, last.Position), 0.01f);
    }

    [Fact]
    public void EnteringFadesTheGateOutAndRemovesItWithItsArrowBlocker()
    {
        using MiniGameFixture f = MiniGameFixture.Create(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 3));
        MiniGameEntryGate gate = f.MiniGame.entryGate!;
        // Fetched while the gate still exists, so that its removal can be checked afterwards.
        GameObject blocker = gate.bulletBlockerBox!.GameObject;
        Assert.Equal(Bowline.Game.GameFlow.TagsAndLayers.BulletBlockerLayerIndex, blocker.Layer);
        Assert.Equal(gate.signWidth, gate.bulletBlockerBox.Size.X);

        using (f.Scope())
            f.MiniGame.HideEntryGate();
        // Half the fade leaves the gate partly visible and alive; a further full duration takes it
        // well past the end.
        f.StepSeconds(gate.fadeOutDuration / 2f);
        Assert.InRange(gate.Alpha, 0.01f, 0.99f);
        Assert.False(gate.IsDestroyed);
        f.StepSeconds(gate.fadeOutDuration);

        Assert.True(gate.IsDestroyed);
        Assert.True(blocker.IsDestroyed);
    }

    private sealed class RangeComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Allows 0.05 units of difference at each end, since the distances are measured along the
        /// roads and need not be exact.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.05f && MathF.Abs(x.Item2 - y.Item2) < 0.05f;

        /// <summary>
        /// Ranges that count as equal may hold slightly different numbers, so a hash of those
        /// numbers could differ; one constant keeps hash and equality consistent.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
