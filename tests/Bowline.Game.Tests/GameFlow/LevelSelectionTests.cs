/*
 * Checks how LevelManager picks a level for an ever-growing index and how it keeps track of the
 * loaded one. The first test feeds SelectLevelIndex plain numbers; the second creates, replaces
 * and unloads levels in a bare world.
 */
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.GameFlow;

public class LevelSelectionTests
{
    /// <summary>
    /// Past the end, the result is skip + (index - count) % (count - skip). For 35 of 20 with skip
    /// 5 that is 5 + 15 % 15 = 5. A skip of count or more acts as count - 1, so 57 with skip 99
    /// stays on 19.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 5, 0)]
    [InlineData(19, 20, 5, 19)]
    [InlineData(20, 20, 5, 5)]
    [InlineData(21, 20, 5, 6)]
    [InlineData(34, 20, 5, 19)]
    [InlineData(35, 20, 5, 5)]
    [InlineData(20, 20, 0, 0)]
    [InlineData(41, 20, 0, 1)]
    [InlineData(20, 20, 20, 19)]
    [InlineData(57, 20, 99, 19)]
    [InlineData(3, 1, 5, 0)]
    public void PastTheEndTheListRepeatsWithoutItsFirstLevels(int linearIndex, int count, int skip, int expected) =>
        Assert.Equal(expected, LevelManager.SelectLevelIndex(linearIndex, count, skip));

    [Fact]
    public void TestLevelReplacesEveryIndexAndUnloadClearsTheRecord()
    {
        using World world = TestLevels.NewWorld();
        using World.Scope scope = world.MakeCurrent();
        var registry = TestLevels.Registry();
        var level = new LevelData(7, Bowline.Game.Levels.LevelBuilder.CreateTemplate("a.json", TestLevels.LevelOfExactRoads(8f, 30f), registry));
        var test = new LevelData(900, Bowline.Game.Levels.LevelBuilder.CreateTemplate("t.json", TestLevels.LevelOfExactRoads(8f, 10f), registry));
        LevelManager manager = new GameObject("LevelManager", world).AddComponent<LevelManager>();
        manager.levelDatas = new[] { level };
        manager.testLevel = test;

        Assert.Equal(-1, manager.CurrentLevelUniqueID);
        Assert.Equal(1, manager.ReadableLinearLevelIndex);
        // Index 5 with one level in the list wraps round to that level.
        manager.CreateLevel(5);
        Assert.Equal(7, manager.CurrentLevelUniqueID);

        manager.enableTestLevel = true;
        manager.CreateLevel(0);
        Assert.Equal(900, manager.CurrentLevelUniqueID);
        // Creating the test level must also have removed the one before it.
        Assert.Single(world.Objects, o => o.Name.StartsWith("Level ", StringComparison.Ordinal));

        manager.UnloadLevel();
        Assert.Null(manager.CurrentLevelData);
        Assert.Null(manager.CurrentRunnerLevelInstance);

        manager.LinearLevelIndex = 4;
        Assert.Equal(4, world.GetService<ISettingsStore>()!.GetInt(PlayerPrefKeys.LinearLevelIndex));
    }
}
