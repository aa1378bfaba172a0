/*
 * Tests how GameConfigsLoader turns JSON text into GameConfigs and back, and how GameConfigs
 * clones itself. Parse returns a configuration and hands out a list of problems, so the tests read
 * errors from that list and expect no exception. The first two tests start from the shipped file,
 * the second after damaging it in memory; the clone test needs no file.
 */
using System.Text.Json.Nodes;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests.Content;

public class GameConfigsLoaderTests
{
    /// <summary>
    /// Reads the file afresh on each use, so edits to a parsed tree in one test cannot reach
    /// another.
    /// </summary>
    private static string ShippedText => File.ReadAllText(Path.Combine(ContentPaths.ContentDirectory, GameConfigsLoader.FileName));

    [Fact]
    public void ShippedFileHoldsEveryFieldInOrderAndRoundTrips()
    {
        GameConfigs configs = GameConfigsLoader.Parse("game-configs.json", ShippedText, out var problems);
        Assert.Empty(problems);

        var names = JsonNode.Parse(ShippedText)!.AsObject().Select(p => p.Key).ToList();
        // The comparison is by sequence, so a field moved to another place in the file fails as
        // well as a missing one.
        Assert.Equal(GameConfigsLoader.FieldNames, names);
        Assert.Equal(119, names.Count);

        GameConfigs again = GameConfigsLoader.Parse("copy.json", GameConfigsLoader.ToJson(configs), out problems);
        Assert.Empty(problems);
        // Comparing the two serialised texts covers what ToJson writes. The asserts after it look
        // at the parsed objects themselves, for an array, an icon name and a curve.
        Assert.Equal(GameConfigsLoader.ToJson(configs), GameConfigsLoader.ToJson(again));
        Assert.Equal(configs.PreEndingRoadDepth, again.PreEndingRoadDepth);
        Assert.Equal(configs.FirePerkIcon.Name, again.FirePerkIcon.Name);
        Assert.Equal(configs.SquadShapeCurve!.Evaluate(0.5f), again.SquadShapeCurve!.Evaluate(0.5f), 4);
    }

    [Fact]
    public void UnknownMissingAndMistypedFieldsAreEachReported()
    {
        JsonObject json = JsonNode.Parse(ShippedText)!.AsObject();
        json.Remove("BowMaxLevel");
        json["StartingMony"] = 5;
        json["EnableProjectileThrower"] = "yes";
        // The first element is a valid whole number and the second is not, so the reported path
        // must carry the index [1].
        json["PreEndingRoadDepth"] = new JsonArray(2, 4.5);
        json["FirePerkBannerColor"] = "orange";

        GameConfigsLoader.Parse("game-configs.json", json.ToJsonString(), out var problems);
        var described = problems.Select(p => p.ToString()).ToList();

        // Five edits give exactly five problems. The misspelt StartingMony counts once, as
        // unknown, because the real StartingMoney is still in the file.
        Assert.Equal(5, described.Count);
        Assert.Contains("game-configs.json: $.StartingMony: unknown field", described);
        Assert.Contains("game-configs.json: $.BowMaxLevel: missing field", described);
        Assert.Contains("game-configs.json: $.EnableProjectileThrower: expected true or false, found a string", described);
        Assert.Contains("game-configs.json: $.PreEndingRoadDepth[1]: expected a whole number, found the number 4.5", described);
        Assert.Contains(described, d => d.StartsWith("game-configs.json: $.FirePerkBannerColor: expected a colour", StringComparison.Ordinal));
    }

    [Fact]
    public void CloneCopiesArraysSoTheAssetNeverChanges()
    {
        var asset = new GameConfigs();
        GameConfigs copy = asset.Clone();
        // Writing an element, not replacing the array, is what tells a deep copy from a shared
        // one: with a shared array the asset would read 1 instead of 10 below.
        copy.PreEndingRoadBreakableHealth[0] = 1;
        copy.StartingMoney = 10;
        using (var world = new Bowline.Engine.World(0, new Bowline.Engine.Logging.Logger(null)))
        {
            world.SetService<Bowline.Engine.Services.IRemoteConfigClient>(Bowline.Engine.Services.EmptyRemoteConfigClient.Instance);
            copy.ApplyRemoteConfig(world);
        }

        Assert.Equal(10, asset.PreEndingRoadBreakableHealth[0]);
        Assert.Equal(0, asset.StartingMoney);
        Assert.False(asset.IsRemoteConfigApplied);
        // A clone taken after the copy was configured must also start unapplied, so the mark
        // cannot travel through the asset.
        Assert.False(asset.Clone().IsRemoteConfigApplied);
    }
}
