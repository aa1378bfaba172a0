/*
 * Records headless runs to a replay file and plays them back, checking that the outcome is the
 * same or that the difference is reported. Most tests go through Launch, which parses the
 * arguments and runs the launcher inside the test process with its output captured; Record builds
 * on it to make a recording and hand back its summary line. The verify test calls RunReplay
 * directly, so that it can change a rule after the content is loaded. Files are kept in a folder
 * of each test's own, which Dispose removes.
 */
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;
using Bowline.Game.Replays;

namespace Bowline.Desktop.Tests.Replays;

/// <summary>Recording a run and playing it back through the executable's launcher, headless.</summary>
public sealed class ReplayLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases, and test
    /// runs side by side, out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bowline-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayLaunchTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted, say because a file is still open, is left behind
            // rather than failing a test that has passed.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Arguments the parser refuses fail the test at once with the parser's own message, so tests
    /// of bad flags call the parser directly instead. GoldenRunTests uses this too.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) Launch(params string[] args)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(args, out string? error);
        Assert.True(options != null, error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(options!, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Blank lines and line-end characters are dropped first, so a trailing newline does not count
    /// as the last line. Text with no lines at all throws.
    /// </summary>
    internal static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];

    private string Record(string name, params string[] args)
    {
        // The data folder is named after the recording, so two recordings in one test do not share
        // saved data. A run that exits with an error or writes no file fails here, before any
        // replay is tried.
        string file = Path.Combine(_folder, name);
        (int code, string stdout, string stderr) = Launch([.. args, "--record", file, "--data-dir", Path.Combine(_folder, name + "-data")]);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(file));
        return LastLine(stdout);
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameSummaryLineAndEveryStateHashMatches()
    {
        string summary = Record("one.replay", "--headless", "--autoplay", "--levels", "1", "--seed", "7");
        (int code, string stdout, string stderr) = Launch("--headless", "--replay", Path.Combine(_folder, "one.replay"), "--verify");
        Assert.True(code == 0, stderr + stdout);
        Assert.Equal(summary, LastLine(stdout));
        Assert.Contains("verify: all ", stdout);
        Assert.DoesNotContain("differs", stderr);
    }

    [Fact]
    public void AReplayOfARunStoppedMidLevelPlaysUpToTheStopAsARunOfThatLengthWould()
    {
        string file = Path.Combine(_folder, "whole.replay");
        Record("whole.replay", "--headless", "--autoplay", "--levels", "1");
        byte[] bytes = File.ReadAllBytes(file);
        // A kill leaves the file cut anywhere: here in the middle of the level, inside a record.
        string cut = Path.Combine(_folder, "cut.replay");
        // Keeps three fifths of the bytes and one more: of 1000 bytes, 601 remain.
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 3 / 5 + 1)]);
        int frames = ReplayFile.Load(cut).Frames.Length;
        // At least 600 frames must survive and at least 600 must be lost, or the cut would not
        // fall well inside the run.
        Assert.InRange(frames, 600, ReplayFile.Load(file).Frames.Length - 600);

        (int code, string stdout, string stderr) = Launch("--headless", "--replay", cut, "--verify");
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains($"ends after {frames} frames without its closing record", stderr);
        (int freshCode, string fresh, string freshErr) = Launch("--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, "fresh"));
        Assert.True(freshCode == 0, freshErr);
        Assert.Equal(LastLine(fresh), LastLine(stdout));
    }

    [Fact]
    public void AReplayFromChangedContentIsRefusedNamingTheFileAndWithForcePlaysReportingWhereItDiverges()
    {
        string file = Path.Combine(_folder, "content.replay");
        Record("content.replay", "--headless", "--autoplay", "--frames", "900");
        string content = Path.Combine(_folder, "content");
        // Works on a copy, because the content beside the test binaries is shared with the other
        // tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        string configs = Path.Combine(content, "game-configs.json");
        string text = File.ReadAllText(configs);
        string changed = System.Text.RegularExpressions.Regex.Replace(text, "\"ProjectileTravelSpeed\": *[0-9.]+", "\"ProjectileTravelSpeed\": 15");
        // Guards the pattern: if it matched nothing, or the value were already 15, the content
        // would be unchanged and there would be nothing to refuse.
        Assert.NotEqual(text, changed);
        File.WriteAllText(configs, changed);

        (int code, string stdout, string stderr) = Launch("--headless", "--replay", file, "--content", content);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("was recorded with other content (game-configs.json differs)", line);

        (int forced, string forcedOut, string forcedErr) = Launch("--headless", "--replay", file, "--content", content, "--force");
        // Without --verify a divergence is only reported and the exit code stays 0; with it, as
        // the next test shows, the code is 1.
        Assert.True(forced == 0, forcedErr);
        Assert.Contains("playing it anyway", forcedErr);
        Assert.Matches(@"the replay diverges from its recording at frame \d+: ", forcedErr);
        Assert.Contains("\"frames\":900", LastLine(forcedOut));
    }

    [Fact]
    public void VerifyNamesTheFirstDivergentFrameAndObjectWhenARuleChanged()
    {
        string file = Path.Combine(_folder, "rule.replay");
        Record("rule.replay", "--headless", "--autoplay", "--levels", "1");
        LaunchOptions options = LaunchOptionsParser.Parse(["--headless", "--replay", file, "--verify"], out _)!;

        var clean = new StringWriter();
        // The control run: the same options with a callback that changes nothing must verify, so
        // the failure below can only come from the changed speed.
        Assert.Equal(0, GameLauncher.RunReplay(options, clean, new StringWriter(), _ => { }));

        // Arrows fly faster than they did when the run was recorded.
        var stdout = new StringWriter();
        int code = GameLauncher.RunReplay(options, stdout, new StringWriter(), content => content.Gameplay.Configs.ProjectileTravelSpeed *= 1.5f);
        Assert.Equal(1, code);
        string verdict = stdout.ToString().Split('\n')[0];
        Assert.Matches(@"^verify: the replay diverges from its recording at frame \d+: '.+' \(object #\d+\) (differs|exists only in this replay)", verdict);
        int frame = int.Parse(System.Text.RegularExpressions.Regex.Match(verdict, @"frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // States are compared only at checkpoints, so the frame named is a multiple of the
        // interval, not necessarily the frame where the runs first parted.
        Assert.Equal(0, frame % ReplayFormat.DefaultCheckpointInterval);
        // Nothing flies before the level starts: the run agrees up to the first shots.
        Assert.True(frame > 120, verdict);
    }

    [Theory]
    [InlineData(new[] { "--verify" }, "--verify works only with --replay FILE")]
    [InlineData(new[] { "--replay", "x", "--seed", "3" }, "--seed cannot be used with --replay")]
    [InlineData(new[] { "--replay", "x", "--autoplay" }, "--autoplay cannot be used with --replay")]
    [InlineData(new[] { "--record" }, "--record needs a file name")]
    public void ReplayFlagsThatCannotWorkAreNamed(string[] args, string message)
    {
        Assert.Null(LaunchOptionsParser.Parse(args, out string? error));
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("missing.replay", "cannot play")]
    [InlineData("text.replay", "not a Bowline replay")]
    public void AFileThatIsNoReplayIsReportedUnderTheFlag(string name, string reason)
    {
        string file = Path.Combine(_folder, name);
        // Only this case writes a file; the other name is left missing on purpose.
        if (name == "text.replay")
            File.WriteAllText(file, "hello, this is not a recording");
        (int code, string stdout, string stderr) = Launch("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("--replay: cannot play", stderr);
        Assert.Contains(reason, stderr);
    }

    [Fact]
    public void TheFlightRecorderKeepsTheLastFewRuns()
    {
        string data = Path.Combine(_folder, "flight");
        var start = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        for (int i = 0; i < FlightRecorder.Keep + 3; i++)
        {
            // Prepare only hands out the path, so the test writes the file itself. Each run starts
            // a minute after the one before, which gives each its own name and a known order.
            string? path = FlightRecorder.Prepare(data, TextWriter.Null, start.AddMinutes(i));
            Assert.NotNull(path);
            File.WriteAllText(path!, "run " + i);
        }

        string[] kept = Directory.GetFiles(Path.Combine(data, FlightRecorder.FolderName)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(FlightRecorder.Keep, kept.Length);
        // The first three runs are gone, so the oldest left started at 03:04:05 plus 3 minutes.
        // The newest is 7 minutes after the start, which also ties this test to a Keep of 5.
        Assert.Equal("run-20260102-030705-000" + FlightRecorder.Extension, kept[0]);
        Assert.Equal("run-20260102-031105-000" + FlightRecorder.Extension, kept[^1]);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It does not overwrite either,
        // so the target must not already hold these files.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, since the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
