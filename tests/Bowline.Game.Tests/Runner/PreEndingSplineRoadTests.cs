/*
 * Checks how a pre-ending road resizes itself to its rows of breakables and what each breakable
 * receives. The tests write a level as JSON, create it in a test world and read back road lengths,
 * positions, healths and rewards. Row count depends on the completed levels in the settings store,
 * and rewards on the upgrades service, so both must be in place before the level is created.
 */
using System.Numerics;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

public class PreEndingSplineRoadTests
{
    /// <summary>
    /// The extra fields start with a comma because they are appended to those that StraightRoad
    /// writes.
    /// </summary>
    private static string PreEnding(float length, int perRow = 3, float width = 8f) =>
        TestLevels.StraightRoad(length, width, "preEnding", $$""", "breakable": "block", "itemCountHorizontalAlignment": {{perRow}}""");

    private static string Ending => TestLevels.ExactRoad(30f);

    private static List<FakeBreakable> Breakables(RunnerLevel level)
    {
        var list = new List<FakeBreakable>();
        level.GetComponentsInChildren(list, true);
        return list;
    }

    /// <summary>
    /// Both authored lengths must end at the same 45 units, one by stretching and one by shrinking.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(80f)]
    public void StretchesToFitTheRowsAndRechainsTheNextRoad(float authoredLength)
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(20f) + ", " + PreEnding(authoredLength) + ", " + Ending));
        RoadManager roads = level.roadManager!;
        RoadBase preEnding = roads.Roads[1];

        // No level completed yet: 2 rows, so 15 + 10 x 3 = 45 units.
        Assert.Equal(45f, preEnding.GetTotalDistance(0f), 1);
        Assert.Equal(20f, preEnding.GetEntryPoint().Position.Z, 3);
        Assert.Equal(65f, preEnding.GetExitPoint().Position.Z, 1);
        // The next road has to start at the new end, 20 + 45 = 65, and its 30 units bring the
        // total to 95.
        Assert.Equal(65f, roads.Roads[2].GetEntryPoint().Position.Z, 1);
        Assert.Equal(95f, roads.TotalRoadLength, 1);
    }

    [Fact]
    public void CurvedRoadIsShortenedAlongItsOwnCurve()
    {
        using var world = TestLevels.NewWorld();
        // The points span about 20 + 44.7 units in straight lines, more than the 45 needed, so the
        // end has to move back into the bend. With 0 per row no blocks are made, yet the length
        // still follows the rows.
        const string curved = """{ "kind": "preEnding", "breakable": "block", "itemCountHorizontalAlignment": 0, "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 20], "size": 8 }, { "position": [20, 0, 60], "size": 8 } ] }""";
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(curved));
        var road = (GenericSplineRoad)level.roadManager!.Roads[0];

        // The new end was a point of the original curve: it bends right, off the straight line.
        Vector3 exit = road.GetExitPoint().Position;
        Assert.True(exit.X > 1f, $"exit {exit}");
        Assert.InRange(road.GetTotalDistance(0f), 43f, 47f);
        Assert.Empty(Breakables(level));
    }

    [Fact]
    public void RowsSpreadBreakablesEvenlyWithEqualGaps()
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(PreEnding(40f, perRow: 3, width: 8f) + ", " + Ending));

        List<FakeBreakable> blocks = Breakables(level);
        Assert.Equal(6, blocks.Count);

        // Left edge at x = -4: centres 1.75, 4.0 and 6.25 from it; rows at 25 and 35 units.
        float[] expectedX = { -2.25f, 0f, 2.25f, -2.25f, 0f, 2.25f };
        float[] expectedZ = { 25f, 25f, 25f, 35f, 35f, 35f };
        for (int i = 0; i < blocks.Count; i++)
        {
            Assert.Equal(expectedX[i], blocks[i].Transform.Position.X, 3);
            Assert.Equal(expectedZ[i], blocks[i].Transform.Position.Z, 3);
        }

        Assert.Equal(new[] { 10, 10, 10, 15, 15, 15 }, blocks.Select(b => b.Health));
        Assert.Equal(new[] { 30f, 30f, 30f, 50f, 50f, 50f }, blocks.Select(b => b.MoneyReward));
    }

    /// <summary>
    /// Two rows at the start and two more per completed level: 3 levels give 2 + 2 x 3 = 8. The cap
    /// is 18, so 20 levels do not give 42.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(3, 8)]
    [InlineData(20, 18)]
    public void RowCountFollowsProgressPastTheTableUpToTheMaximum(int completedLevels, int expectedRows)
    {
        using var world = TestLevels.NewWorld();
        // Set before the level is created, because the rows are laid out during creation.
        world.GetService<ISettingsStore>()!.SetInt(PlayerPrefKeys.FullyCompletedLevelCount, completedLevels);
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(PreEnding(40f, perRow: 1) + ", " + Ending));

        // With one block per row, the number of blocks is the number of rows.
        List<FakeBreakable> blocks = Breakables(level);
        Assert.Equal(expectedRows, blocks.Count);

        // Healths past the table continue its last step: 10, 15, 20, 25, ...
        for (int i = 0; i < blocks.Count; i++)
            Assert.Equal(10 + 5 * i, blocks[i].Health);
        // Each row takes 10 units, with 10 more after the last and 15 in front: 18 rows need 15 +
        // 10 x 19 = 205.
        Assert.Equal(15f + 10f * (expectedRows + 1), level.roadManager!.Roads[0].GetTotalDistance(0f), 1);
    }

    [Fact]
    public void RewardsCarryTheIncomeEffect()
    {
        using var world = TestLevels.NewWorld();
        // The base rewards of 30 and 50 are multiplied by 1.5, giving 45 and 75.
        world.SetService<IGameplayUpgrades>(new FixedIncome(1.5f));
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(PreEnding(40f, perRow: 1) + ", " + Ending));

        Assert.Equal(new[] { 45f, 75f }, Breakables(level).Select(b => b.MoneyReward));
    }

    private sealed class FixedIncome : IGameplayUpgrades
    {
        public FixedIncome(float income) => IncomeEffect = income;

        public float IncomeEffect { get; }

        /// <summary>
        /// Subscriptions are accepted and dropped, as the income here never changes.
        /// </summary>
        public event Action<object, int>? OnItemUpgraded { add { } remove { } }

        public void Initialize(IMainWallet? wallet)
        {
        }

        public void ApplyRemoteConfig()
        {
        }
    }
}
