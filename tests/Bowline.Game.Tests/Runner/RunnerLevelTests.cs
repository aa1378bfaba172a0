/*
 * Checks what a built level derives from its JSON: mini-game areas, the manager table, the places
 * of objects on the roads and the ending sequence. Road and TwoMiniGameLevel compose the JSON
 * text, and TestLevels.Create turns it into an initialized level. Tests that place test items or
 * mini-games pass the registry from FakeLevelContent, because the kinds they name must be
 * registered before the level is built.
 */
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

public class RunnerLevelTests
{
    /// <summary>
    /// Starts with a comma because it is spliced in after the last property of a road object.
    /// </summary>
    private const string MiniGame = """, "miniGame": { "kind": "testMiniGame" }""";

    /// <summary>
    /// Cuts the closing brace and spaces off the finished road JSON, adds the mini-game property if
    /// asked, and closes the object again.
    /// </summary>
    private static string Road(float length, bool miniGame = false) =>
        TestLevels.ExactRoad(length).TrimEnd('}', ' ') + (miniGame ? MiniGame : "") + " }";

    /// <summary>
    /// The four roads start at 0, 40, 60 and 100, and the mini-games sit on the second and the
    /// fourth.
    /// </summary>
    private static RunnerLevel TwoMiniGameLevel(World world, string objects = "[]") =>
        TestLevels.Create(world, TestLevels.Level(
            Road(40f) + ", " + Road(20f, true) + ", " + Road(40f) + ", " + Road(30f, true),
            objects), FakeLevelContent.Registry());

    [Fact]
    public void EachMiniGameCollectsFromTheEndOfThePreviousArea()
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TwoMiniGameLevel(world, """[ { "kind": "testItem", "road": 0, "distance": 10 }, { "kind": "testItem", "road": 2, "distance": 5 } ]""");

        var games = level.AllMiniGames;
        Assert.Equal(2, games.Count);
        // An area runs from the end of the previous mini-game's road to the start of its own: 0 to
        // 40, then 60 to 100. Both ends belong to the area, while 50 lies on a mini-game road and
        // so in none. The item at 10 falls in the first area and the one at 60 + 5 in the second.
        Assert.Equal((0f, 40f), (games[0].AffectedStartDistance, games[0].AffectedEndDistance));
        Assert.Equal((60f, 100f), (games[1].AffectedStartDistance, games[1].AffectedEndDistance));
        Assert.Same(games[0], level.GetMiniGameFromDistance(40f));
        Assert.Null(level.GetMiniGameFromDistance(50f));
        Assert.Same(games[1], level.GetMiniGameFromDistance(100f));
        Assert.Equal(200f, ((FakeMiniGame)games[0]).MaxResource);
    }

    /// <summary>
    /// A negative request rises to 0, and 8 with a maximum of 9 comes down to 6. With a maximum of
    /// 2 the result is 0, so the lower limit wins when the maximum leaves no room.
    /// </summary>
    [Theory]
    [InlineData(-2, 9, 0)]
    [InlineData(8, 9, 6)]
    [InlineData(4, 2, 0)]
    public void BowStartingLevelIsClampedBelowTheMaximum(int requested, int bowMaxLevel, int expected)
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TwoMiniGameLevel(world);
        using World.Scope scope = world.MakeCurrent();
        // Set after the level is built but before the call below, so the clamp has to use the
        // maximum in force at the time of the call.
        GameConfigs.Instance.BowMaxLevel = bowMaxLevel;

        level.SetMiniGameBowStartingLevel(requested);

        Assert.All(level.AllMiniGames, g => Assert.Equal(expected, ((FakeMiniGame)g).BowStartingLevel));
    }

    [Fact]
    public void ManagersAreListedRoadsFirstAndLookedUpByInterface()
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TwoMiniGameLevel(world, """[ { "kind": "testItem", "road": 0, "distance": 10 } ]""");

        var managers = level.GetManagers().ToList();
        Assert.Equal(2, managers.Count);
        Assert.Same(level.roadManager, managers[0]);
        var items = Assert.IsType<FakeItemManager>(managers[1]);
        Assert.Equal(1, items.InitializeCalls);
        Assert.True(items.IsInitialized);

        Assert.Same(items, level.GetManager<IMiniGameItemSource>());
        Assert.Same(items, level.AllManagersTable[typeof(IMiniGameItemSource)]);
        // A manager the level doesn't have is reported as null, and the table holds no entry for
        // its type.
        Assert.Null(level.GetManager<IPerkItemSource>());
        Assert.False(level.AllManagersTable.ContainsKey(typeof(IPerkItemSource)));
    }

    /// <summary>
    /// Both authored lengths must end in the same layout, since the road's length is recomputed: 20
    /// + 45 + 30 = 95. The item 5 into the middle road lands at 25, and the one 10 into the last
    /// road at 65 + 10 = 75, so objects have to be placed after the stretch.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(80f)]
    public void ObjectsMoveWithTheRoadTheyStandOnWhenThePreEndingRoadStretches(float authoredPreEndingLength)
    {
        using var world = TestLevels.NewWorld();
        string preEnding = TestLevels.StraightRoad(authoredPreEndingLength, 8f, "preEnding", """, "breakable": "block", "itemCountHorizontalAlignment": 3""");
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(
            TestLevels.ExactRoad(20f) + ", " + preEnding + ", " + TestLevels.ExactRoad(30f),
            """[ { "kind": "testItem", "road": 0, "distance": 10 }, { "kind": "testItem", "road": 1, "distance": 5 }, { "kind": "testItem", "road": 2, "distance": 10 } ]"""),
            FakeLevelContent.Registry());

        // No level completed yet: the pre-ending road becomes 45 long, so the last road starts at 65.
        Assert.Equal(95f, level.roadManager!.TotalRoadLength, 1);
        var items = new List<RunnerLevelObjectTransform>();
        level.GetComponentsInChildren(items, true);
        Assert.Equal(new[] { 10f, 25f, 75f }, items.Select(i => MathF.Round(i.roadDistance, 1)));
        Assert.Equal(new[] { 10f, 25f, 75f }, items.Select(i => MathF.Round(i.Transform.Position.Z, 1)));
    }

    [Fact]
    public void PlacedObjectsSitAtTheirRoadDistanceInsideTheEdges()
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(
            TestLevels.ExactRoad(40f, 4f) + ", " + TestLevels.ExactRoad(40f, 4f),
            """[ { "kind": "testItem", "road": 1, "distance": 5, "offset": 1 } ]"""), FakeLevelContent.Registry());

        RunnerLevelObjectTransform item = level.GetComponentInChildren<RunnerLevelObjectTransform>()!;
        // The distance in the JSON is counted from the object's own road; the stored one is from
        // the level's start: 40 + 5.
        Assert.Equal(45f, item.roadDistance);

        // Width 1 on a road 4 wide: its right side on the edge, centre at offset 0.75.
        Assert.Equal(1.5f, item.Transform.Position.X, 4);
        Assert.Equal(45f, item.Transform.Position.Z, 4);

        using World.Scope scope = world.MakeCurrent();
        item.roadOffset = 3f;
        item.UpdateTransform();
        // Two limits apply: the stored offset is clamped to 1, while the position also allows for
        // the object's width and stays at 0.75 * 2 = 1.5.
        Assert.Equal(1f, item.roadOffset);
        Assert.Equal(1.5f, item.Transform.Position.X, 4);
    }

    [Fact]
    public void EndingSequenceRunsThroughTheEndingAreaOrAtOnce()
    {
        using var world = TestLevels.NewWorld();
        RunnerLevel withEnding = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f) + """, { "kind": "ending" }"""));
        RunnerLevel without = TestLevels.Create(world, TestLevels.LevelOfExactRoads(8f, 40f));
        int done = 0;

        withEnding.PlayEndingSequence(() => done++);
        Assert.Equal(0, done);
        var ending = (FakeEndingArea)withEnding.roadManager!.EndingRoad!;
        Assert.True(ending.IsEndingAnimationActive);
        // The test plays the end of the animation by hand, since the level's callback may run only
        // once the ending area reports that it has finished.
        ending.FinishCallback!();
        Assert.Equal(1, done);

        // With no ending area there is nothing to wait for, so the callback runs inside the call
        // and the shared counter goes from 1 to 2.
        without.PlayEndingSequence(() => done++);
        Assert.Equal(2, done);
    }
}
