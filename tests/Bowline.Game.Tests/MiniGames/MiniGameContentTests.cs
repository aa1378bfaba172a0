/*
 * Checks that LevelBuilder.Validate reports bad rope mini-game content as problems with a JSON
 * path and a reason, and finds none in a straight level.
 */
using Bowline.Game.Content;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.MiniGames;

public class MiniGameContentTests
{
    [Fact]
    public void RopeMiniGameOnABentRoadOrWithTooManyLanesIsAContentProblem()
    {
        // The second point is 5 units sideways, so the road is not straight, and six lanes are one
        // above the limit.
        const string bent = """{ "kind": "spline", "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [5, 0, 20], "size": 8 } ], "miniGame": { "kind": "rope", "fields": { "lanes": [ {}, {}, {}, {}, {}, {} ] } } }""";
        // The item's JSON has one closing brace, so Replace adds the numeric clockwise field
        // exactly once.
        string json = TestLevels.Level(MiniGameFixture.Road(30) + ", " + bent, MiniGameFixture.Objects(MiniGameFixture.Item(0, 10f).Replace("}", ", \"fields\": { \"clockwise\": 3 } }")));

        IReadOnlyList<ContentProblem> problems = LevelBuilder.Validate("bent.json", json, MiniGameFixture.Registry());

        // The plain road comes first, so the bent one is roads[1].
        Assert.Contains(problems, p => p.Path == "$.roads[1].miniGame.kind" && p.Reason.Contains("straight"));
        Assert.Contains(problems, p => p.Path == "$.roads[1].miniGame.fields.lanes" && p.Reason.Contains("1 to 5 lanes"));
        Assert.Contains(problems, p => p.Path.StartsWith("$.objects[0].fields.clockwise", StringComparison.Ordinal));
    }

    [Fact]
    public void StraightRopeMiniGameLevelHasNoProblems()
    {
        string json = TestLevels.Level(MiniGameFixture.Road(30) + ", " + MiniGameFixture.Road(20, 2), MiniGameFixture.ItemRow(3));

        Assert.Empty(LevelBuilder.Validate("rope.json", json, MiniGameFixture.Registry()));
    }
}
