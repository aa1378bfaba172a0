/*
 * Drives the launcher in process with headless autoplay arguments and checks the JSON summary it
 * prints, along with the events it leaves on disk. Launch is the common path: it parses the
 * arguments, requires exit code 0 and hands back the summary for the test to inspect. Progress
 * lives in the data directory, so launches given the same one continue from each other, and
 * Dispose removes it after the test.
 */
using System.Text.Json;
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;

namespace Bowline.Desktop.Tests.Autoplay;

/// <summary>The executable's bounded autoplay run, end to end: the summary line and the analytics file.</summary>
public sealed class AutoplayLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts from a fresh
    /// directory, while two launches inside one test share it.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "bowline-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never launches leaves no directory; the DirectoryNotFoundException this
        // raises is an IOException, so it does not fail the test.
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    private static JsonElement Launch(params string[] args)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(args, out string? error);
        Assert.True(options != null, error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(options!, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        string[] lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Only the last non-empty line has to be JSON, so other output may come before it. Clone
        // detaches the element from its document's lifetime.
        return JsonDocument.Parse(lines[^1]).RootElement.Clone();
    }

    [Fact]
    public void ThreeAutoplayedLevelsReportWhatHappenedAndASecondRunContinues()
    {
        JsonElement first = Launch("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", _dataDirectory);
        Assert.Equal(3, first.GetProperty("levelsCompleted").GetInt32());
        Assert.Equal(3, first.GetProperty("linearLevelIndex").GetInt32());
        Assert.Equal(new[] { 1, 2, 3 }, first.GetProperty("levelIds").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0, first.GetProperty("errorsLogged").GetInt32());
        foreach (string counter in new[] { "gatesPassed", "perksCollected", "enemiesKilled", "blocksBroken", "bowsCreated", "moneyEarned" })
            Assert.True(first.GetProperty(counter).GetInt64() > 0, counter + " stayed 0");

        // With the same directory, levelIds lists only this run's level, 4, while linearLevelIndex
        // carries on from the first run's 3.
        JsonElement second = Launch("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", _dataDirectory);
        Assert.Equal(new[] { 4 }, second.GetProperty("levelIds").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(4, second.GetProperty("linearLevelIndex").GetInt32());

        string[] analytics = File.ReadAllLines(Path.Combine(_dataDirectory, "analytics.jsonl"));
        var events = analytics.Select(l => JsonDocument.Parse(l).RootElement).Select(e => (
            e.GetProperty("event").GetString(), e.GetProperty("level").GetInt32(), e.GetProperty("params").GetProperty("LevelUniqueID").GetInt32())).ToList();
        var expected = new List<(string?, int, int)>();
        // Both runs must append to one file: four levels give eight events, in order, and a
        // repeated or extra event breaks the equality.
        for (int level = 1; level <= 4; level++)
        {
            expected.Add(("level_started", level, level));
            expected.Add(("level_completed", level, level));
        }

        Assert.Equal(expected, events);
    }

    /// <summary>The moments the screenshots are taken at end a run where they say.</summary>
    [Theory]
    [InlineData("Loading:0.5", "gatesPassed", 0, "Loading")]
    [InlineData("GatePassed:0", "gatesPassed", 1, "Gameplay")]
    [InlineData("Pickup:0", "moneyEarned", 1, "Gameplay")]
    public void ShotMomentsEndTheRunWhenTheyHappen(string when, string field, int atLeast, string lastState)
    {
        JsonElement summary = Launch("--headless", "--autoplay", "--shot-when", when, "--data-dir", _dataDirectory);

        // The Loading row passes 0 here, so its real check is the last state below.
        Assert.True(summary.GetProperty(field).GetInt64() >= atLeast, summary.ToString());
        JsonElement states = summary.GetProperty("states");
        Assert.Equal(lastState, states[states.GetArrayLength() - 1].GetString());
        if (when.StartsWith("GatePassed", StringComparison.Ordinal))
            Assert.Equal(1, summary.GetProperty("gatesPassed").GetInt32());
    }

    [Fact]
    public void AnUnknownShotMomentIsRefusedNamingTheKnownOnes()
    {
        Assert.Null(LaunchOptionsParser.Parse(new[] { "--shot-when", "Lunch:2" }, out string? error));
        Assert.Contains("Loading", error);
        Assert.Contains("Pickup", error);
    }
}
