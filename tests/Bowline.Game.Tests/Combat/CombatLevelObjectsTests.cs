/*
 * Checks how the combat kinds in a level's JSON become game objects and how bad entries are
 * reported. The first test builds a whole level through the combat registry and looks up the
 * results in their managers or under their parent object. The second only validates a level with a
 * single bad entry and compares the path of the reported problem.
 */
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Content;
using Bowline.Game.Levels;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

/// <summary>
/// Both tests use CombatFixture.Registry, since the combat kinds are added there to the plain test
/// kinds.
/// </summary>
public class CombatLevelObjectsTests
{
    [Fact]
    public void EveryCombatKindBuildsUnderItsManager()
    {
        using World world = CombatFixture.NewWorld();
        // One entry of each combat kind, spaced 5 units apart along the road; the checks below
        // rely on this order and these numbers.
        string objects = """
            [ { "kind": "enemy", "road": 0, "distance": 5 },
              { "kind": "obstacle", "road": 0, "distance": 10 },
              { "kind": "obstacleRotating", "road": 0, "distance": 15, "fields": { "barLength": 4, "axis": "Y" } },
              { "kind": "obstacleDynamic", "road": 0, "distance": 20, "fields": { "start": [-2, 0, 0], "end": [2, 0, 0], "moveSpeed": 3 } },
              { "kind": "speedBand", "road": 0, "distance": 25, "fields": { "direction": "backward", "length": 10, "width": 4 } },
              { "kind": "bulletBlocker", "road": 0, "distance": 30, "offset": 0.5 } ]
            """;
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(TestLevels.ExactRoad(40f), objects), CombatFixture.Registry());

        Assert.Single(level.GetManager<EnemyManager>()!.Enemies);
        List<ObstacleBase> obstacles = level.GetManager<ObstacleManager>()!.Obstacles;
        // The speed band counts as an obstacle too, so the four are the plain, rotating and
        // dynamic ones and the band; the enemy and the bullet blocker are not among them.
        Assert.Equal(4, obstacles.Count);
        Assert.All(obstacles, o => Assert.True(o.IsInitialized));
        // The index relies on the manager keeping the JSON order, in which the band is the fourth
        // obstacle.
        var band = (ObstacleSpeedBand)obstacles[3];
        Assert.Equal(ObstacleSpeedBand.Direction.Backward, band.slideDirection);
        Assert.Equal(4f, band.RunnerLevelObjectTransform!.objectWidth);
        Assert.Equal(25f, band.Transform.Position.Z, 0.01f);
        // Blockers are found through their named parent object. A positive offset puts one on the
        // +x side of the road.
        BulletBlocker blocker = level.Transform.Find(CombatLevelObjects.BulletBlockersName)!.GetChild(0).GameObject.GetComponent<BulletBlocker>()!;
        Assert.True(blocker.Transform.Position.X > 0f);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown direction, a negative length, a field the enemy doesn't
    /// accept, an unknown axis, an end equal to the start, and a zero height. When start and end
    /// coincide, the end is blamed.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "speedBand", "road": 0, "distance": 5, "fields": { "direction": "sideways" } }""", "$.objects[0].fields.direction")]
    [InlineData("""{ "kind": "speedBand", "road": 0, "distance": 5, "fields": { "length": -2 } }""", "$.objects[0].fields.length")]
    [InlineData("""{ "kind": "enemy", "road": 0, "distance": 5, "fields": { "health": 3 } }""", "$.objects[0].fields.health")]
    [InlineData("""{ "kind": "obstacleRotating", "road": 0, "distance": 5, "fields": { "axis": "W" } }""", "$.objects[0].fields.axis")]
    [InlineData("""{ "kind": "obstacleDynamic", "road": 0, "distance": 5, "fields": { "start": [1, 0, 0], "end": [1, 0, 0] } }""", "$.objects[0].fields.end")]
    [InlineData("""{ "kind": "bulletBlocker", "road": 0, "distance": 5, "fields": { "height": 0 } }""", "$.objects[0].fields.height")]
    public void BadFieldsAreReportedAtTheirPath(string entry, string path)
    {
        using World world = CombatFixture.NewWorld();
        using World.Scope scope = world.MakeCurrent();
        IReadOnlyList<ContentProblem> problems = LevelBuilder.Validate("level.json", TestLevels.Level(TestLevels.ExactRoad(40f), "[" + entry + "]"), CombatFixture.Registry());

        // Exactly one problem is expected, so a bad field must not set off a second report.
        ContentProblem problem = Assert.Single(problems);
        Assert.Equal(path, problem.Path);
        Assert.Equal("level.json", problem.File);
    }
}
