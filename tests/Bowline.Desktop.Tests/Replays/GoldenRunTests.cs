namespace Bowline.Desktop.Tests.Replays;

/// <summary>
/// Runs played by hand in a window, kept under tests/replays/ with the summary line each must
/// end with: replayed headless, they must still end exactly so. tools/golden-summaries.sh
/// re-takes the lines when a rule change moves a run on purpose.
/// </summary>
public sealed class GoldenRunTests
{
    public static string Folder
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Bowline.sln")))
                    return Path.Combine(dir.FullName, "tests", "replays");
            }

            throw new DirectoryNotFoundException("the repository (Bowline.sln) is not above " + AppContext.BaseDirectory);
        }
    }

    public static TheoryData<string> Runs()
    {
        var runs = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Folder, "*.bowline-replay").Order(StringComparer.Ordinal))
            runs.Add(Path.GetFileNameWithoutExtension(file));
        return runs;
    }

    [Fact]
    public void TheGoldenRunsAreThereEachWithItsSummary()
    {
        string[] runs = Directory.GetFiles(Folder, "*.bowline-replay");
        Assert.True(runs.Length >= 2, "tests/replays/ should hold the golden runs");
        foreach (string run in runs)
            Assert.True(File.Exists(Path.ChangeExtension(run, ".summary.json")), run + " has no .summary.json");
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void AGoldenRunReplaysToItsSummaryLine(string name)
    {
        string expected = File.ReadAllText(Path.Combine(Folder, name + ".summary.json")).TrimEnd('\n', '\r');
        // --force: a golden run outlives the content and version it was recorded with.
        (int code, string stdout, string stderr) = ReplayLaunchTests.Launch("--headless", "--replay", Path.Combine(Folder, name + ".bowline-replay"), "--force");
        Assert.True(code == 0, stderr);
        Assert.Equal(expected, ReplayLaunchTests.LastLine(stdout));
    }
}
