/*
 * Breaks a private copy of the content in one place at a time or in several, then checks that
 * loading reports each problem under the right file and JSON path. A test changes files through
 * EditJson and afterwards calls Problems, which loads the copy from disk again. GameComposition is
 * used in two ways: TryLoad gathers problems in a list, while Load throws a ContentException
 * carrying the same text.
 */
using System.Text.Json.Nodes;
using Bowline.Game.Composition;
using Bowline.Game.Content;

namespace Bowline.Game.Tests.Content;

/// <summary>The shipped content passes every rule; a broken copy is refused with the file, the JSON path and why.</summary>
public sealed class ContentRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts from an
    /// undamaged copy and edits never carry over.
    /// </summary>
    private readonly string _copy = ContentPaths.CopyToTemp();

    /// <summary>
    /// Runs after each test case. An IOException, for instance from a file still in use, leaves the
    /// folder behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ShippedContentHasNoProblemAndEnoughLevels()
    {
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(ContentPaths.ContentDirectory, problems);
        Assert.Empty(problems);
        Assert.NotNull(content);
        Assert.True(content!.Gameplay.Levels.Length >= 12);
        Assert.NotNull(content.Gameplay.TestLevel);
        // The skip count must leave at least one level to repeat: with 12 levels, 1 to 11 would
        // pass.
        Assert.True(content.Gameplay.Configs.LevelSkipCountAtRepeat > 0 && content.Gameplay.Configs.LevelSkipCountAtRepeat < content.Gameplay.Levels.Length);
    }

    /// <summary>
    /// The cases cover lists that are too short, numbers out of range, a curve with a single point
    /// and a price list that falls from 100 to 80. The third argument is the path where the problem
    /// must be reported.
    /// </summary>
    [Theory]
    [InlineData("FirePerkDamageIncreasePerStar", "[10, 20, 30]", "$.FirePerkDamageIncreasePerStar")]
    [InlineData("PiercePerkPenetrationValues", "[2]", "$.PiercePerkPenetrationValues")]
    [InlineData("BowDamagePercentPerLevel", "[0, 3]", "$.BowDamagePercentPerLevel")]
    [InlineData("BowPricePerLevel", "[100]", "$.BowPricePerLevel")]
    [InlineData("PreEndingRoadBreakableHealth", "[10, 15]", "$.PreEndingRoadBreakableHealth")]
    [InlineData("EnemyMoneyRewards", "[10, 12]", "$.EnemyMoneyRewards")]
    [InlineData("SquadMaxBowCount", "400", "$.SquadMaxBowCount")]
    [InlineData("SquadShapeCurve", "[[0, 1]]", "$.SquadShapeCurve")]
    [InlineData("TripleShotPerkMaxValue", "0", "$.TripleShotPerkMaxValue")]
    [InlineData("BowMaxLevel", "2147483647", "$.BowMaxLevel")]
    [InlineData("SquadMaxWidth", "3e38", "$.SquadMaxWidth")]
    [InlineData("PreEndingRoadDepth", "[3000000]", "$.PreEndingRoadDepth")]
    [InlineData("MainPlayerRunnerForwardSpeed", "1e30", "$.MainPlayerRunnerForwardSpeed")]
    [InlineData("MainPlayerStartDistance", "1e30", "$.MainPlayerStartDistance")]
    [InlineData("BowPricePerLevel", "[60, 100, 80, 240]", "$.BowPricePerLevel")]
    public void ShortOrUnfitConfigurationIsRefusedNamingTheField(string field, string value, string path)
    {
        EditJson("game-configs.json", root => root[field] = JsonNode.Parse(value));
        // Exactly one problem may carry this path; the same edit may cause others elsewhere.
        ContentProblem problem = Assert.Single(Problems(), p => p.Path == path);
        Assert.Equal("game-configs.json", problem.File);

        // The game refuses to start with the same message.
        var e = Assert.Throws<ContentException>(() => GameComposition.Load(_copy));
        Assert.Contains(problem.ToString(), e.Message);
    }

    [Fact]
    public void UpgradesNeedEveryItemAndPricesAboveZero()
    {
        // Two separate mistakes are made in one file, a price of 0 in the first item and a missing
        // last item, and both must be reported from a single load.
        EditJson("upgrades.json", root =>
        {
            JsonArray items = root["items"]!.AsArray();
            items[0]!["prices"] = JsonNode.Parse("[0, 180, 250]");
            items.RemoveAt(items.Count - 1);
        });
        List<ContentProblem> problems = Problems();
        Assert.Contains(problems, p => p.File == "upgrades.json" && p.Path == "$.items[0].prices[0]");
        Assert.Contains(problems, p => p.File == "upgrades.json" && p.Path == "$.items" && p.Reason.Contains("EvolveUpgradeItem"));
    }

    [Fact]
    public void BrokenLevelsAreRefusedNamingTheLevelFile()
    {
        EditJson("levels/level-003.json", root =>
        {
            JsonArray objects = root["objects"]!.AsArray();
            // The mistakes sit in two neighbouring objects, so a validator that stopped at the
            // first would fail here.
            objects[0]!["distance"] = 5000;
            objects[1]!["kind"] = "dragon";
        });
        // A second file is damaged in the same copy, so problems must be gathered across files.
        EditJson("levels/levels.json", root => root["testLevel"]!["id"] = 2);
        List<ContentProblem> problems = Problems();
        Assert.Contains(problems, p => p.File == "levels/level-003.json" && p.Path == "$.objects[0].distance");
        Assert.Contains(problems, p => p.File == "levels/level-003.json" && p.Path == "$.objects[1].kind");
        Assert.Contains(problems, p => p.File == "levels/levels.json" && p.Path == "$.testLevel.id");
    }

    [Fact]
    public void ABentMiniGameRoadIsRefused()
    {
        EditJson("levels/level-001.json", root =>
        {
            JsonArray roads = root["roads"]!.AsArray();
            // The road is looked up by its miniGame entry, while the check below expects it at
            // index 1; reordering the roads of this level would break the test.
            JsonNode miniGameRoad = roads.First(r => r!["miniGame"] != null)!;
            // Moves the second point 3 to the side, so the road no longer runs straight ahead.
            miniGameRoad["points"]!.AsArray()[1]!["position"] = JsonNode.Parse("[3, 0, 22]");
        });
        Assert.Contains(Problems(), p => p.File == "levels/level-001.json" && p.Path.StartsWith("$.roads[1]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the copy from disk on each call, so edits must be made first. The returned content is
    /// ignored, because only the collected problems matter here.
    /// </summary>
    private List<ContentProblem> Problems()
    {
        var problems = new List<ContentProblem>();
        GameComposition.TryLoad(_copy, problems);
        return problems;
    }

    /// <summary>
    /// Parses the file, lets the caller change the tree in place and writes it back over the copy.
    /// JsonNode.Parse refuses comments and trailing commas by default, so the file must be strict
    /// JSON.
    /// </summary>
    private void EditJson(string relative, Action<JsonNode> edit)
    {
        string path = Path.Combine(_copy, relative);
        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }
}
