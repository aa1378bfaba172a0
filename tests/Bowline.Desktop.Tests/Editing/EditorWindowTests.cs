/*
 * Checks the level editor from outside and its launch flags from inside. The window tests start a
 * built program as a child process and judge it by exit code, printed lines and the files it
 * leaves; the flag tests call LaunchOptionsParser directly. A window test first asks HostProcess
 * for a display, and the answer decides whether xvfb-run wraps the command or the test is skipped.
 * Tests that go through Run work on a private copy from CopyContent and delete it in a finally
 * block, since the editor can write into its content folder.
 */
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Tests.Hosting;
using Bowline.Game.Composition;

namespace Bowline.Desktop.Tests.Editing;

public class EditorWindowTests
{
    /// <summary>
    /// With -a xvfb-run picks a free display number, and -s hands the next string to the X server:
    /// one 1280x720 screen, 24 bits deep. Pass these only together with a wrapper, because
    /// HostProcess puts them on the command line either way and dotnet would receive them.
    /// </summary>
    private static readonly string[] XvfbArgs = { "-a", "-s", "-screen 0 1280x720x24" };

    [SkippableFact]
    public void TheEditorOpensALevelInTheWindowAndLeavesTheUnchangedFileAsItWas()
    {
        string? xvfb = HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the editor's window test cannot run on this machine");
        string dir = CopyContent();
        try
        {
            string level = Path.Combine(dir, "content", "levels", "level-003.json");
            // Read before the editor starts, so that the later comparison catches even a rewrite
            // that only changes the layout of the JSON.
            byte[] before = File.ReadAllBytes(level);
            string shot = Path.Combine(dir, "editor.png");
            (int code, string stdout, string stderr) = Run(xvfb, "--edit", "3", "--content", Path.Combine(dir, "content"), "--data-dir", Path.Combine(dir, "data"), "--frames", "40", "--screenshot", shot);
            Assert.True(code == 0, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");
            Assert.Contains("editing levels/level-003.json", stdout);
            byte[] png = File.ReadAllBytes(shot);
            // Bytes 1 to 3 of a PNG signature are the letters PNG; the size floor also rejects an
            // image with next to nothing in it.
            Assert.True(png.Length > 10000 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', "the editor's frame was not saved");
            Assert.Equal(before, File.ReadAllBytes(level));
            Assert.False(File.Exists(level + ".autosave"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void EditNewAddsASoundLevelToTheList()
    {
        string? xvfb = HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the editor's window test cannot run on this machine");
        string dir = CopyContent();
        try
        {
            string content = Path.Combine(dir, "content");
            (int code, string stdout, string stderr) = Run(xvfb, "--edit", "new", "--content", content, "--data-dir", Path.Combine(dir, "data"), "--frames", "10");
            Assert.True(code == 0, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");
            // The editor chooses the new file's name, so it is read from the output: "editing
            // levels/abc.json" gives "abc.json". Trim drops the carriage return that Split leaves
            // on Windows.
            string opened = stdout.Split('\n').First(l => l.StartsWith("editing levels/", StringComparison.Ordinal)).Trim()["editing levels/".Length..];
            Assert.True(File.Exists(Path.Combine(content, "levels", opened)), opened);
            Assert.Contains($"\"file\": \"{opened}\"", File.ReadAllText(Path.Combine(content, "levels", "levels.json")));
            // Validates the whole folder, so the new level has to be sound together with the list
            // that now names it.
            Assert.Empty(ContentValidator.ValidateDirectory(content));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void AnIdleEditorAllocatesNothingPerFrame()
    {
        string? xvfb = HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the editor's allocation test cannot run on this machine");
        // The test host opens the editor's window on a level and counts what idle frames allocate,
        // the least of several batches (AllocationMeter), in each state a designer leaves it in.
        (int code, string stdout, string stderr) = HostProcess.Run(
            xvfb,
            xvfb != null ? XvfbArgs : Array.Empty<string>(),
            new[] { Path.Combine(AppContext.BaseDirectory, "content"), "level-003.json" },
            TimeSpan.FromMinutes(3),
            executable: Path.Combine(AppContext.BaseDirectory, "Bowline.EditorFrameHost.dll"));
        Assert.True(code == 0, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");
        string[] states = { "nothing selected", "object selected", "road selected", "road point selected", "object with a problem selected" };
        foreach (string state in states)
        {
            // Each state needs its own line, such as "road selected: 0". A state the host did not
            // report fails here instead of passing unnoticed.
            string? line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(state + ": ", StringComparison.Ordinal));
            Assert.True(line != null, $"no figure for {state}\nstdout: {stdout}");
            Assert.Equal(state + ": 0", line.Trim());
        }
    }

    [Theory]
    [InlineData("--edit|--headless", "--edit needs a window")]
    public void TheEditorRefusesAHeadlessRun(string joined, string message)
    {
        // The arguments come joined in one string and are split here: "--edit|--headless" becomes
        // two. A refusal is a null result with the reason in the out parameter.
        Assert.Null(LaunchOptionsParser.Parse(joined.Split('|'), out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void EditAndWatchAreRead()
    {
        LaunchOptions o = LaunchOptionsParser.Parse(new[] { "--edit", "level-003.json", "--watch" }, out _)!;
        Assert.True(o.Edit);
        Assert.Equal("level-003.json", o.EditLevel);
        Assert.True(o.Watch);
        // The level after --edit is optional. Here the next argument is another flag, so it must
        // not be taken as the level name, and --content must still receive "x".
        LaunchOptions first = LaunchOptionsParser.Parse(new[] { "--edit", "--content", "x" }, out _)!;
        Assert.True(first.Edit);
        Assert.Null(first.EditLevel);
        Assert.Equal("x", first.ContentDir);
    }

    /// <summary>
    /// Leaves the executable at HostProcess's default, bowline.dll. A child still running after two
    /// minutes is killed and the call throws TimeoutException.
    /// </summary>
    private static (int, string, string) Run(string? xvfb, params string[] args) =>
        HostProcess.Run(xvfb, xvfb != null ? XvfbArgs : Array.Empty<string>(), args, TimeSpan.FromMinutes(2));

    /// <summary>
    /// Copies the content into a "content" subfolder and returns the folder above it, so a test can
    /// put its data and screenshot beside the copy and remove everything with one delete. The GUID
    /// keeps parallel runs apart.
    /// </summary>
    private static string CopyContent()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string target = Path.Combine(Path.GetTempPath(), "bowline-editor-test-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(target, "content", Path.GetRelativePath(source, file));
            // File.Copy does not create folders; CreateDirectory does nothing when the folder is
            // already there, so it can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }

        return target;
    }
}
