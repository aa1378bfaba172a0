/*
 * Checks analytics clients that turn level events into records. The JSON-lines client appends
 * events to analytics.jsonl in a given directory and reports write trouble through the logger,
 * while the recording client keeps events in memory. The file is read back straight after the
 * calls, with no flush or dispose, so an event must be on disk when its call returns.
 */
using System.Text.Json;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Engine.Tests.Services;

public class AnalyticsClientTests
{
    [Fact]
    public void EachEventIsOneJsonLineWithTimeNameLevelAndIntParams()
    {
        using var dir = new TempDirectory();
        var logger = new Logger();
        // A fixed UTC clock makes the timestamp exact, including the milliseconds and the trailing
        // Z.
        var client = new JsonLinesAnalyticsClient(dir.Path, logger, () => new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc));
        var p = new Dictionary<string, int> { ["LevelUniqueID"] = 1003 };
        client.LevelStarted(4, p);
        client.LevelCompleted(4, p);
        client.LevelFailed(5, new Dictionary<string, int> { ["LevelUniqueID"] = -2 });

        string[] lines = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        string[] names = { "level_started", "level_completed", "level_failed" };
        for (int i = 0; i < 3; i++)
        {
            using JsonDocument doc = JsonDocument.Parse(lines[i]);
            JsonElement root = doc.RootElement;
            Assert.Equal("2024-05-06T07:08:09.123Z", root.GetProperty("time").GetString());
            Assert.Equal(names[i], root.GetProperty("event").GetString());
            Assert.Equal(i < 2 ? 4 : 5, root.GetProperty("level").GetInt32());
            Assert.Equal(i < 2 ? 1003 : -2, root.GetProperty("params").GetProperty("LevelUniqueID").GetInt32());
        }

        Assert.Equal(0, logger.WarningCount);
    }

    [Fact]
    public void FailingWritesWarnOnceAndNeverThrow()
    {
        using var dir = new TempDirectory();
        // The directory is not created, so the three writes fail, yet the log gets a single
        // warning that names the file.
        string missing = Path.Combine(dir.Path, "removed");
        var logger = new Logger();
        var client = new JsonLinesAnalyticsClient(missing, logger);
        var p = new Dictionary<string, int> { ["LevelUniqueID"] = 1 };
        client.LevelStarted(1, p);
        client.LevelCompleted(1, p);
        client.LevelFailed(1, p);
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, "analytics.jsonl"));
    }

    [Fact]
    public void RecordingClientKeepsACopyOfTheParameters()
    {
        var client = new RecordingAnalyticsClient();
        var p = new Dictionary<string, int> { ["LevelUniqueID"] = 9 };
        client.LevelStarted(2, p);
        // Changes the caller's dictionary after the event was recorded; the stored value must stay
        // 9.
        p["LevelUniqueID"] = 10;
        // Passes the stored dictionary back in because dictionaries compare by reference; an equal
        // but separate one would make the events differ.
        Assert.Equal(new AnalyticsEvent("level_started", 2, client.Events[0].Parameters), client.Events[0]);
        Assert.Equal(9, client.Events[0].Parameters["LevelUniqueID"]);
    }
}
