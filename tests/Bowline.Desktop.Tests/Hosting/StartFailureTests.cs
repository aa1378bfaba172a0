/*
 * Runs the built game as a child process in conditions where it cannot start, and checks how it
 * ends. Each test prepares the broken condition through environment variables or a damaged copy of
 * the game, and HostProcess.Run returns the exit code and both output streams.
 * AssertOneLineFailure then holds them to one shared contract, with the expected wording passed in
 * by the test. Folders a test creates are deleted in a finally block, so a failed assertion still
 * cleans up.
 */
namespace Bowline.Desktop.Tests.Hosting;

/// <summary>
/// Every way the window can fail to start ends with one line naming the cause and exit 1, never a
/// crash inside the window library.
/// </summary>
public sealed class StartFailureTests
{
    /// <summary>
    /// Both variables are given in each case, so what the machine running the tests has set cannot
    /// decide the outcome. The last case names a display that no local X server claims, and the
    /// message must repeat that name.
    /// </summary>
    public static TheoryData<string, string, string, string> DisplayCases => new()
    {
        // case, DISPLAY, WAYLAND_DISPLAY, what the line must say
        { "no display", "", "", "no display to open a window on" },
        { "Wayland without X", "", "wayland-7", "only a Wayland display is set (WAYLAND_DISPLAY=wayland-7)" },
        { "unreachable X display", UnusedDisplay(), "", $"cannot connect to the X display '{UnusedDisplay()}'" },
    };

    [SkippableTheory]
    [MemberData(nameof(DisplayCases))]
    public void DisplayProblemsAreOneLineAndExitOne(string name, string display, string wayland, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 display checks are Linux's");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        (int code, string stdout, string stderr) = RunWindowed(env);

        AssertOneLineFailure(name, code, stdout, stderr, expected);
    }

    /// <summary>
    /// Mesa reports the version in MESA_GL_VERSION_OVERRIDE instead of its own, so 2.1 stands in
    /// for an old driver on a machine that has a newer one.
    /// </summary>
    [SkippableFact]
    public void DriverBelowOpenGl33IsNamed()
    {
        // Null means a display is already there and the game is run directly; otherwise the
        // returned wrapper supplies a virtual screen.
        string? xvfb = HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the OpenGL check cannot run here", linuxOnly: true);
        var env = new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };
        string dir = TempDir();
        try
        {
            (int code, string stdout, string stderr) = xvfb == null
                ? HostProcess.Run(null, Array.Empty<string>(), Args(dir), TimeSpan.FromMinutes(2), env)
                : HostProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 640x480x24" }, Args(dir), TimeSpan.FromMinutes(2), env);

            AssertOneLineFailure("GL 2.1", code, stdout, stderr, "does not offer OpenGL 3.3");
            // The override itself must be named too, since with it set the reported version is not
            // the driver's own.
            Assert.Contains("MESA_GL_VERSION_OVERRIDE=2.1", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void MissingNativeLibraryIsNamedWithWhatTheGameNeeds()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the copy below lays out the Linux build");
        // A copy of the game without its window library, as an unpacked download that lost a file.
        string copy = TempDir();
        try
        {
            string source = AppContext.BaseDirectory;
            // Only the top-level files are taken here; the content and native library folders are
            // copied as trees below.
            foreach (string file in Directory.GetFiles(source))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            CopyTree(Path.Combine(source, "content"), Path.Combine(copy, "content"));
            string native = Path.Combine("runtimes", "linux-x64", "native");
            CopyTree(Path.Combine(source, native), Path.Combine(copy, native));
            // Deleting from the copy leaves the build output that other tests run from intact.
            File.Delete(Path.Combine(copy, native, "libraylib.so"));

            // The data folder lies inside the copy, so one delete removes both. DISPLAY is set for
            // this run because the line expected is about the library, not about a missing
            // display.
            string data = Path.Combine(copy, "data");
            (int code, string stdout, string stderr) = HostProcess.Run(null, Array.Empty<string>(), Args(data), TimeSpan.FromMinutes(2), new Dictionary<string, string> { ["DISPLAY"] = ":0" }, Path.Combine(copy, "bowline.dll"));

            AssertOneLineFailure("no libraylib.so", code, stdout, stderr, "the bundled native library libraylib.so could not be loaded");
            Assert.Contains("glibc 2.35", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [SkippableFact]
    public void AHomeThatDoesNotExistStopsTheGameNamingIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows names the home folder otherwise");
        // The path is only composed, never created, so HOME points at nothing. The run is headless
        // and needs no display.
        string missing = Path.Combine(Path.GetTempPath(), "bowline-no-home-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string> { ["HOME"] = missing, ["XDG_DATA_HOME"] = "" };

        (int code, string stdout, string stderr) = HostProcess.Run(null, Array.Empty<string>(), new[] { "--headless", "--autoplay", "--frames", "5" }, TimeSpan.FromMinutes(2), env);

        AssertOneLineFailure("no home", code, stdout, stderr, $"the home folder {missing} (HOME) does not exist");
        // The game must neither create the missing home nor fall back to a .local folder beside
        // the executable.
        Assert.False(Directory.Exists(missing));
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, ".local")), "the save went to the current folder");
    }

    private static (int, string, string) RunWindowed(Dictionary<string, string> env)
    {
        string dir = TempDir();
        try
        {
            return HostProcess.Run(null, Array.Empty<string>(), Args(dir), TimeSpan.FromMinutes(2), env);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Five frames bound the run, so a window that opens after all closes by itself instead of
    /// lasting until the timeout.
    /// </summary>
    private static string[] Args(string dataDir) => new[] { "--frames", "5", "--data-dir", dataDir };

    /// <summary>
    /// Other lines on stderr are tolerated, as a wrapper or driver may add some, but exactly one
    /// may start with "bowline: " and it must hold the expected text. Stdout must be blank.
    /// </summary>
    private static void AssertOneLineFailure(string name, int code, string stdout, string stderr, string expected)
    {
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 1, $"{name}: exit {code}\nstderr: {stderr}");
        Assert.Single(lines, l => l.StartsWith("bowline: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bowline: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        // A .NET stack trace starts its frames with "   at ", so this catches an unhandled
        // exception even when the exit code is right.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout.Trim());
    }

    /// <summary>
    /// A local X server n owns the socket /tmp/.X11-unix/Xn and the lock /tmp/.Xn-lock, and a
    /// number counts as unused when both are absent. With X77 present and nothing for 78, the
    /// result is ":78".
    /// </summary>
    private static string UnusedDisplay()
    {
        for (int n = 77; n < 200; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return $":{n}";
        }

        return ":199";
    }

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bowline-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create them. Relative paths keep the
        // shape: from/a/b.so lands at to/a/b.so.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
