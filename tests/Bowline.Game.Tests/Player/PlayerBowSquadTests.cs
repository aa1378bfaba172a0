/*
 * Checks the bows that join the main player and the formation they stand in. The squad tests build
 * a PlayerFixture, feed bows in through AddSquadBows, and then read the squad manager, the
 * follower and the bows themselves. The formation tests need no world: they construct a
 * CurveSquadPositioner with a flat curve and a seeded RandomSource, and compare its positions with
 * the expected grid, allowing for jitter.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;

namespace Bowline.Game.Tests.Player;

public class PlayerBowSquadTests
{
    /// <summary>
    /// The returned list also holds bows the squad turned away, so a caller can inspect a refused
    /// one by its index.
    /// </summary>
    public static List<PlayerBow> AddSquadBows(PlayerFixture f, int count)
    {
        var bows = new List<PlayerBow>();
        using World.Scope scope = f.World.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            GameObject go = f.World.Instantiate(PlayerTemplates.CreatePlayerBowTemplate());
            // A refused bow still reads (10, 0, 0) afterwards, while an accepted one has a
            // distance left to glide.
            go.Transform.Position = new Vector3(10f, 0f, 0f);
            PlayerBow bow = go.GetComponent<PlayerBow>()!;
            bow.Initialize(0, false);
            f.Player.playerBowSquadManager!.AddToSquad(bow);
            bows.Add(bow);
        }

        return bows;
    }

    [Fact]
    public void AFullSquadIgnoresANewBow()
    {
        using var f = new PlayerFixture(c => c.SquadMaxBowCount = 3);
        PlayerBowSquadManager squad = f.Player.playerBowSquadManager!;
        int changes = 0;
        squad.OnSquadCountChanged += () => changes++;

        List<PlayerBow> bows = AddSquadBows(f, 4);

        Assert.Equal(3, squad.SquadCount);
        Assert.True(squad.IsSquadFull);
        // The event fires once per accepted bow; the refused fourth raises nothing.
        Assert.Equal(3, changes);
        Assert.Null(bows[3].Transform.Parent);
        Assert.Equal(new Vector3(10f, 0f, 0f), bows[3].Transform.Position);
        Assert.Equal(3, RunStatistics.Of(f.World).SquadSizeMax);
    }

    [Fact]
    public void SquadBowsFollowTheActiveStateGlideToTheirSlotsAndWidenTheFootprint()
    {
        using var f = new PlayerFixture();
        float width = f.Follower.controllerWidth;
        f.Activate();
        List<PlayerBow> bows = AddSquadBows(f, 2);
        PlayerBowSquadManager squad = f.Player.playerBowSquadManager!;

        Assert.All(bows, b => Assert.True(b.IsActive));
        Assert.All(bows, b => Assert.Equal(f.Player.Transform, b.Transform.Parent));
        Assert.True(f.Follower.controllerWidth > width);
        Assert.Equal(0.6f, bows[0].PlayerBowVisual!.Transform.LocalScale.X, 0.001f);
        Assert.Equal(1f, f.Bow.PlayerBowVisual!.Transform.LocalScale.X, 0.001f);

        Vector3 slot0 = squad.SquadPositioner!.CalculateLocalPosition(0);
        float gap = Vector3.Distance(bows[0].Transform.LocalPosition, slot0);
        f.Step(1f);
        float after = Vector3.Distance(bows[0].Transform.LocalPosition, slot0);
        // About a third of the gap is left after one second; the band brackets 1/e, roughly 0.37,
        // so the glide is gradual rather than a jump.
        Assert.InRange(after / gap, 0.3f, 0.42f);

        using (f.World.MakeCurrent())
            f.Player.SetActiveState(false);
        Assert.All(bows, b => Assert.False(b.IsActive));
    }

    [Fact]
    public void TheFormationOfLengthFourAndCellOneHasSevenRowsHalfAUnitApart()
    {
        var p = new CurveSquadPositioner(3f, 4f, new ConfigCurve(new Vector2(0f, 1f), new Vector2(1f, 1f)), 1f, 1f, new RandomSource(3));

        Assert.Equal(7, p.RowCount);
        float[] rowZ = { -0.5f, -1f, -1.5f, -2f, -2.5f, -3f, -3.5f };
        foreach (float z in rowZ)
            Assert.Contains(p.Positions, s => MathF.Abs(s.Z - z) <= 0.15f);
        // The loop above proves that no row is empty; this proves the reverse, that no position
        // lies outside a row.
        Assert.All(p.Positions, s => Assert.Contains(rowZ, z => MathF.Abs(s.Z - z) <= 0.15f + 1e-4f));
        Assert.Equal(new Vector3(0f, 0f, -0.5f), p.Positions[0]);
        Assert.Equal(p.Positions.Count, p.MaxPositionCount);
    }

    /// <summary>
    /// Width 4 gives 4 cells: an even row holds X = -1, 0, 1 and an odd row -1.5, -0.5, 0.5, 1.5.
    /// Width 0.5 gives no cell, yet the centre slot remains.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 1, 0)]
    [InlineData(4f, 4, 3, 4)]
    [InlineData(3f, 3, 3, 2)]
    public void EvenRowsHoldTheirCentreAndOddRowsAreStaggered(float width, int cells, int evenSlots, int oddSlots)
    {
        // A flat curve: every row allows the same number of cells.
        var p = new CurveSquadPositioner(width, 2f, new ConfigCurve(new Vector2(0f, 1f), new Vector2(1f, 1f)), 1f, 1f, new RandomSource(5));
        Assert.Equal(3, p.RowCount);
        Assert.Equal(cells, p.CellCountForRow(0));

        // Rows are 0.5 apart and the jitter reaches 0.15, so the windows around -0.5 and -1 cannot
        // overlap.
        List<Vector3> even = p.Positions.Where(s => MathF.Abs(s.Z + 0.5f) <= 0.15f).ToList();
        List<Vector3> odd = p.Positions.Where(s => MathF.Abs(s.Z + 1f) <= 0.15f).ToList();
        Assert.Equal(evenSlots, even.Count);
        Assert.Equal(oddSlots, odd.Count);
        Assert.Equal(new Vector3(0f, 0f, -0.5f), even[0]);

        // Even rows sit on whole cells, odd rows half a cell across, each within the jitter.
        foreach (Vector3 s in even.Skip(1))
            Assert.True(NearestDistance(MathF.Abs(s.X), 1f, 0f) <= 0.15f + 1e-4f);
        foreach (Vector3 s in odd)
            Assert.True(NearestDistance(MathF.Abs(s.X), 1f, 0.5f) <= 0.15f + 1e-4f);
        // Rounding to the nearest half removes the jitter: 1.4 doubles to 2.8, rounds to 3 and
        // halves to 1.5.
        if (oddSlots == 4)
            Assert.Equal(new[] { 0.5f, 0.5f, 1.5f, 1.5f }, odd.Select(s => MathF.Round(MathF.Abs(s.X) * 2f) / 2f).OrderBy(x => x));
    }

    /// <summary>
    /// Distance from x to the nearest point of the grid phase + k * step. For x = 1.4, step 1 and
    /// phase 0.5, k is 1 and the result is 0.1.
    /// </summary>
    private static float NearestDistance(float x, float step, float phase)
    {
        float k = MathF.Round((x - phase) / step);
        return MathF.Abs(x - (phase + k * step));
    }
}
