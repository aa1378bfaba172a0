/*
 * Checks the services that touch the desktop: opening a web address, haptics, and finding the data
 * folder. The launcher, the environment lookup, the home folder and the platform are passed in as
 * arguments, so the rules of one system can be tested on another and no browser starts. The data
 * folder tests use two entry points: Locate yields a path, while Resolve also creates the folder,
 * moves a save from an older place and reports what it did. Those that need real files work inside
 * a temporary home.
 */
using System.Diagnostics;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Engine.Tests.Services;

public class PlatformServicesTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("https://example.com/ ; rm -rf ~", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("-a https://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void BrowserOpensOnlyPlainHttpAddressesAsOneArgument(string url, bool opens)
    {
        var logger = new Logger();
        var launched = new List<ProcessStartInfo>();
        // This delegate stands where the process would be started: it keeps the start info and
        // reports success, so the test can inspect the command without running it.
        var browser = new SystemBrowser(logger, info =>
        {
            launched.Add(info);
            return true;
        });

        Assert.Equal(opens, browser.Open(url));
        Assert.Equal(opens ? 1 : 0, launched.Count);
        // A refused address must leave exactly one warning and no launch, so a refusal is never
        // silent.
        Assert.Equal(opens ? 0 : 1, logger.WarningCount);
        if (opens && !OperatingSystem.IsWindows())
        {
            ProcessStartInfo info = launched[0];
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            // The address goes through ArgumentList as a single entry and Arguments stays empty,
            // so no shell or quoting rule can split it. It is compared with AbsoluteUri, the
            // normalised form, not with the raw input.
            Assert.Equal(new[] { new Uri(url).AbsoluteUri }, info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }

        // The recording browser must accept and refuse the same addresses, otherwise tests built
        // on it would pass with links the real one rejects. It shares the logger, so the warning
        // count has to be checked before this point.
        var recording = new RecordingSystemBrowser(logger);
        Assert.Equal(opens, recording.Open(url));
        Assert.Equal(opens ? 1 : 0, recording.Opened.Count);
    }

    [Fact]
    public void BrowserReportsALauncherThatFails()
    {
        var logger = new Logger();
        // Win32Exception is what Process.Start throws when the program cannot be started. Open has
        // to turn it into false plus a warning that carries the message.
        var browser = new SystemBrowser(logger, _ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.False(browser.Open("https://example.com"));
        Assert.True(logger.Contains(LogLevel.Warning, "no opener"));
    }

    [Fact]
    public void HapticsRecordAndLogWhileEnabledOnly()
    {
        var logger = new Logger();
        var haptics = new LoggingHaptics(logger);
        int nudges = 0;
        haptics.OnPlayed += _ => nudges++;
        haptics.Play(2);
        // Switching haptics off must silence all three outputs: the played list, the event and the
        // log line.
        haptics.IsEnabled = false;
        haptics.Play(5);
        Assert.Equal(new[] { 2 }, haptics.Played);
        Assert.Equal(1, nudges);
        Assert.True(logger.Contains(LogLevel.Info, "Haptic preset 2"));
        Assert.False(logger.Contains(LogLevel.Info, "Haptic preset 5"));
    }

    /// <summary>
    /// An explicit path wins over everything. Otherwise Linux uses XDG_DATA_HOME only when it is an
    /// absolute path, so the relative, empty and missing values all fall back to .local/share under
    /// the home folder. macOS ignores that variable, and Windows uses APPDATA.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", "/xdg", DesktopPlatform.Linux, "/custom/dir")]
    [InlineData(null, "/xdg", DesktopPlatform.Linux, "/xdg/bowline")]
    [InlineData(null, "relative/xdg", DesktopPlatform.Linux, "{home}/.local/share/bowline")]
    [InlineData(null, "", DesktopPlatform.Linux, "{home}/.local/share/bowline")]
    [InlineData(null, null, DesktopPlatform.Linux, "{home}/.local/share/bowline")]
    [InlineData(null, "/xdg", DesktopPlatform.MacOS, "{home}/Library/Application Support/Bowline")]
    [InlineData(null, null, DesktopPlatform.Windows, "/roaming/Bowline")]
    public void DataDirectoryFollowsEachPlatformsConvention(string? explicitPath, string? xdg, DesktopPlatform platform, string expected)
    {
        using var home = new TempDirectory();
        // APPDATA is set in every row, which also shows that the Linux and macOS rows do not pick
        // it up.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => "/roaming", _ => null };

        string located = DataDirectory.Locate(explicitPath, Env, home.Path, platform);

        // The temporary home is known only at run time, so the rows carry a {home} marker.
        // Backslashes are turned round because the separator depends on the system running the
        // test.
        Assert.Equal(expected.Replace("{home}", home.Path, StringComparison.Ordinal), located.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux)]
    [InlineData(DesktopPlatform.MacOS)]
    public void AHomeThatDoesNotExistIsAnErrorNamingIt(DesktopPlatform platform)
    {
        // A missing home must raise an error rather than be created, as the last assertion
        // confirms.
        var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(null, _ => null, "/no/such/home", platform, out _));
        Assert.Contains("the home folder /no/such/home (HOME) does not exist", e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists("/no/such/home"));
    }

    [Fact]
    public void DataDirectoryIsCreated()
    {
        using var dir = new TempDirectory();
        // The home does not exist here either, yet nothing is thrown, because XDG_DATA_HOME
        // already settles the location and home is not needed.
        string path = DataDirectory.Resolve(null, name => name == "XDG_DATA_HOME" ? dir.Path : null, "/nonexistent", DesktopPlatform.Linux, out string? moved);
        Assert.Equal(Path.Combine(dir.Path, "bowline"), path);
        Assert.True(Directory.Exists(path));
        Assert.Null(moved);
    }

    [Fact]
    public void ASaveInTheOldPlaceIsMovedOnceWithItsWriteAheadFilesAndLogs()
    {
        using var home = new TempDirectory();
        // The old place is the Linux-style path under home. Resolving for macOS gives a different
        // folder, and that difference is what triggers the move.
        string old = Path.Combine(home.Path, ".local", "share", "bowline");
        Directory.CreateDirectory(Path.Combine(old, "replays"));
        File.WriteAllText(Path.Combine(old, "settings.db"), "db");
        // The -wal file can hold committed changes not yet in the database, so it has to travel
        // with settings.db. The contents are plain text because the move only has to carry the
        // files across intact.
        File.WriteAllText(Path.Combine(old, "settings.db-wal"), "wal");
        File.WriteAllText(Path.Combine(old, "analytics.jsonl"), "{}");
        File.WriteAllText(Path.Combine(old, "replays", "last.bwr"), "r");

        string path = DataDirectory.Resolve(null, _ => null, home.Path, DesktopPlatform.MacOS, out string? report);

        Assert.Equal(Path.Combine(home.Path, "Library", "Application Support", "Bowline"), path);
        Assert.Equal("db", File.ReadAllText(Path.Combine(path, "settings.db")));
        Assert.Equal("wal", File.ReadAllText(Path.Combine(path, "settings.db-wal")));
        Assert.Equal("r", File.ReadAllText(Path.Combine(path, "replays", "last.bwr")));
        Assert.True(File.Exists(Path.Combine(path, "analytics.jsonl")));
        // The old folder itself must be gone, subfolder included, so that the next start has
        // nothing left to find.
        Assert.False(Directory.Exists(old));
        Assert.Contains($"Moved the save from {old} to {path}", report, StringComparison.Ordinal);
        Assert.Contains("settings.db-wal", report, StringComparison.Ordinal);

        // Once moved, a second start finds nothing to move.
        DataDirectory.Resolve(null, _ => null, home.Path, DesktopPlatform.MacOS, out string? second);
        Assert.Null(second);
    }

    [Fact]
    public void ASaveInTheOldPlaceNeverReplacesOneInTheNewPlace()
    {
        using var home = new TempDirectory();
        string old = Path.Combine(home.Path, ".local", "share", "bowline");
        // With no APPDATA in the environment, Windows falls back to AppData/Roaming under the home
        // folder.
        string current = Path.Combine(home.Path, "AppData", "Roaming", "Bowline");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(current);
        File.WriteAllText(Path.Combine(old, "settings.db"), "old");
        File.WriteAllText(Path.Combine(current, "settings.db"), "new");

        // Both places hold a save. The one in the new place is used, the old one stays intact, and
        // the report tells the player where it was left.
        string path = DataDirectory.Resolve(null, _ => null, home.Path, DesktopPlatform.Windows, out string? report);

        Assert.Equal(current, path);
        Assert.Equal("new", File.ReadAllText(Path.Combine(current, "settings.db")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(old, "settings.db")));
        Assert.Contains("it was left there", report, StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveStillInUseByAnOlderGameIsNotMoved()
    {
        // Declared before the lock and so disposed after it: the lock inside this folder is
        // released before the tree is deleted.
        using var home = new TempDirectory();
        string old = Path.Combine(home.Path, ".local", "share", "bowline");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "settings.db"), "old");
        using DataDirectoryLock held = DataDirectoryLock.TryAcquire(old, out _)!;

        // The held lock stands for a game still running on the old folder. Resolve still returns
        // the new location, but leaves the save behind and says so in the report.
        string path = DataDirectory.Resolve(null, _ => null, home.Path, DesktopPlatform.MacOS, out string? report);

        Assert.False(File.Exists(Path.Combine(path, "settings.db")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(old, "settings.db")));
        Assert.Contains("was not moved", report, StringComparison.Ordinal);
    }
}
