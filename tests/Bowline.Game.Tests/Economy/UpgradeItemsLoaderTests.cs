/*
 * Checks how upgrades.json is read and how its mistakes are reported. The shipped file is loaded
 * as it stands, while bad input is made by altering one piece of a valid item and passing the text
 * to Parse, which returns the accepted items and a list of problems with file, JSON path and
 * reason. The last test runs the loader and the validator for the whole content folder on a
 * temporary copy. ContentDirectory finds the real folder for both kinds of test.
 */
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.Levels;

namespace Bowline.Game.Tests.Economy;

public class UpgradeItemsLoaderTests
{
    /// <summary>
    /// The rows of BadItemsAreReportedWithFilePathAndReason replace pieces of this text, so its
    /// spacing must match theirs. The row that drops displayName also takes the comma and space
    /// after it, which keeps the JSON well formed.
    /// </summary>
    private const string Valid = """
        { "type": "AttackUpgradeItem", "enabled": true, "display": "OnEnd", "displayName": "Attack", "priority": 0,
          "primaryColor": "#F0503C", "secondaryColor": "#A82A22", "icon": "upgrade_attack", "prices": [120, 180], "effects": [0, 4] }
        """;

    /// <summary>The repository's content folder, found above the test binaries.</summary>
    public static string ContentDirectory()
    {
        // Climbs one folder at a time until Parent is null at the root. A folder named content
        // without the upgrades file is passed over, so the search goes on above it.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, UpgradeItemsLoader.FileName)))
                return candidate;
        }

        throw new DirectoryNotFoundException("content/upgrades.json not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ShippedFileHasTheFiveItemsWithTablesForTheirLevels()
    {
        List<UpgradeItemBase> items = UpgradeItemsLoader.LoadFile(Path.Combine(ContentDirectory(), UpgradeItemsLoader.FileName));

        // Compares the order as well as the names, so the file must list its items in the order of
        // KnownTypes. The save key of an item is its class name.
        Assert.Equal(UpgradeItemsLoader.KnownTypes, items.ConvertAll(i => i.SavePrefKey));
        Assert.All(items, item =>
        {
            // Two entries are the least that give a step, and the last step is what prices and
            // effects grow by past the end of their tables.
            Assert.True(item.Prices.Length >= 2 && item.Effects.Length >= 2);
            Assert.False(string.IsNullOrWhiteSpace(item.DisplayName));
            Assert.Contains(item.Icon.Name, UpgradeIcons.KnownNames);
        });

        // A new player's first level pays a few dozen coins: the first purchases must fit in that
        // (the balance report measures what each level pays).
        Assert.All(items, item => Assert.InRange(item.Prices[0], 10, 400));
        Assert.Contains(items, item => item.Display == DisplayOrder.OnEnd);
        Assert.Contains(items, item => item.Display == DisplayOrder.OnStart);
    }

    /// <summary>
    /// The path names one entry when that entry alone is wrong, as with prices[1] for -5, and the
    /// whole table when its length or order is wrong. A display of "1" must be refused although
    /// .NET enum parsing would accept a number, and a real .NET class name is no valid type.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"AttackUpgradeItem\"", "\"type\": \"System.IO.File\"", "$.items[0].type", "unknown upgrade type")]
    [InlineData("\"prices\": [120, 180]", "\"prices\": [120]", "$.items[0].prices", "at least 2")]
    [InlineData("\"prices\": [120, 180]", "\"prices\": [120, -5]", "$.items[0].prices[1]", "negative")]
    [InlineData("\"prices\": [120, 180]", "\"prices\": [180, 120]", "$.items[0].prices", "must not decrease")]
    [InlineData("\"effects\": [0, 4]", "\"effects\": [0, \"four\"]", "$.items[0].effects[1]", "expected a number")]
    [InlineData("\"display\": \"OnEnd\"", "\"display\": \"Later\"", "$.items[0].display", "OnStart")]
    [InlineData("\"display\": \"OnEnd\"", "\"display\": \"1\"", "$.items[0].display", "OnStart")]
    [InlineData("\"primaryColor\": \"#F0503C\"", "\"primaryColor\": \"red\"", "$.items[0].primaryColor", "colour")]
    [InlineData("\"priority\": 0", "\"priority\": 0, \"price\": 3", "$.items[0].price", "unknown field")]
    [InlineData("\"displayName\": \"Attack\", ", "", "$.items[0].displayName", "missing field")]
    public void BadItemsAreReportedWithFilePathAndReason(string replace, string with, string expectedPath, string expectedReason)
    {
        string json = "{ \"items\": [ " + Valid.Replace(replace, with) + " ] }";
        // Replace returns the text unchanged when it finds nothing, so this catches a row that no
        // longer matches Valid.
        Assert.NotEqual(Valid, Valid.Replace(replace, with));

        List<UpgradeItemBase> items = UpgradeItemsLoader.Parse("upgrades.json", json, out IReadOnlyList<ContentProblem> problems);

        // An item with a problem is left out of the result.
        Assert.Empty(items);
        Assert.Contains(problems, p => p.File == "upgrades.json" && p.Path == expectedPath && p.Reason.Contains(expectedReason));
    }

    [Fact]
    public void AnItemClassMayAppearOnlyOnce()
    {
        string json = "{ \"items\": [ " + Valid + ", " + Valid + " ] }";

        UpgradeItemsLoader.Parse("upgrades.json", json, out IReadOnlyList<ContentProblem> problems);

        // Only the second copy is at fault, so there is one problem and it points at index 1.
        ContentProblem problem = Assert.Single(problems);
        Assert.Equal("$.items[1].type", problem.Path);
    }

    [Fact]
    public void ContentValidationCoversTheUpgradesFile()
    {
        // Works on a copy because the test overwrites and then deletes the upgrades file.
        string dir = Directory.CreateTempSubdirectory("bowline-upgrades").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(ContentDirectory(), "*.json"))
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            // GetFiles does not look into subfolders, so the levels are copied separately.
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            foreach (string file in Directory.GetFiles(Path.Combine(ContentDirectory(), "levels"), "*.json"))
                File.Copy(file, Path.Combine(dir, "levels", Path.GetFileName(file)));
            LevelObjectRegistry registry = GameComposition.CreateRegistry();

            // Shows that the untouched copy loads, so the problems found below come from the
            // changes made to it.
            GameplayContent content = GameplayContent.Load(dir, registry);
            Assert.Equal(5, content.UpgradeItems.Count);

            // Valid JSON of the wrong shape: a number where the list of items belongs.
            File.WriteAllText(Path.Combine(dir, UpgradeItemsLoader.FileName), "{ \"items\": 3 }");
            IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir, registry);
            Assert.Contains(problems, p => p.File == UpgradeItemsLoader.FileName && p.Path == "$.items");

            // A missing file must also come back as a problem in the list, not as an exception.
            File.Delete(Path.Combine(dir, UpgradeItemsLoader.FileName));
            problems = ContentValidator.ValidateDirectory(dir, registry);
            Assert.Contains(problems, p => p.File == UpgradeItemsLoader.FileName && p.Reason == "file not found");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
