/*
 * Plays the shipped content for three levels in one AutoplayRun and for one more level in a
 * second, then checks progress, statistics and analytics. Both runs share the loaded content, one
 * in-memory settings store and one temporary folder, so saved progress and the analytics file
 * carry over from the first run to the second. The analytics file is read only after both runs are
 * disposed, and it must then hold the records of all four levels.
 */
using System.Text.Json;
using Bowline.Engine.Services;
using Bowline.Game.Content;

namespace Bowline.Game.Tests.Autoplay;

/// <summary>The shipped game, built as the executable builds it, played level after level by the autopilot.</summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so analytics lines of another test run
    /// can't mix into the counts below.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "bowline-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayEndToEndTests() => Directory.CreateDirectory(_dataDirectory);

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ThreeLevelsFromAnEmptyStoreThenASecondRunContinuesWhereTheFirstStopped()
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        // Both runs must get this same instance: with a new store the second run would begin at
        // level 1 again instead of level 4.
        var store = new InMemorySettingsStore();
        using (var first = new AutoplayRun(content, store, _dataDirectory))
        {
            Assert.True(first.PlayLevels(3), $"only {first.LevelsCompleted} levels in {first.Frames} frames");
            Assert.Equal(new[] { 1, 2, 3 }, first.LevelIds);
            // The index has already moved past the last completed level, so after levels 1 to 3 it
            // is 3 while the next level's ID is 4.
            Assert.Equal(3, first.LinearLevelIndex);
            Assert.Equal(0, first.Logger.ErrorCount);
            Assert.True(first.Statistics.EnemiesKilled > 0, "no enemy was killed");
            Assert.True(first.Statistics.BlocksBroken > 0, "no block was broken");
            Assert.True(first.Statistics.MoneyEarned > 0, "no money was earned");

            // Every level is a real play: long enough to be a level, short enough not to drag.
            Assert.Equal(3, first.Pilot.Levels.Count);
            foreach (var level in first.Pilot.Levels)
                Assert.InRange(level.PlaySeconds, 20.0, 80.0);
        }

        using (var second = new AutoplayRun(content, store, _dataDirectory))
        {
            Assert.True(second.PlayLevels(1));
            Assert.Equal(new[] { 4 }, second.LevelIds);
            Assert.Equal(4, second.LinearLevelIndex);
        }

        // One started and one completed record per level, numbered from 1, each with the level's ID.
        string[] lines = File.ReadAllLines(Path.Combine(_dataDirectory, JsonLinesAnalyticsClient.FileName));
        // The pairs are kept in file order, so the comparison at the end also catches a duplicate
        // or misplaced record.
        var started = new List<(int Level, int Id)>();
        var completed = new List<(int Level, int Id)>();
        foreach (string line in lines)
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            string name = root.GetProperty("event").GetString()!;
            int level = root.GetProperty("level").GetInt32();
            int id = root.GetProperty("params").GetProperty("LevelUniqueID").GetInt32();
            if (name == "level_started")
                started.Add((level, id));
            else if (name == "level_completed")
                completed.Add((level, id));
            else
                Assert.Fail("unexpected analytics line: " + line);
        }

        var expected = new[] { (1, 1), (2, 2), (3, 3), (4, 4) };
        Assert.Equal(expected, started);
        Assert.Equal(expected, completed);
    }
}
