/*
 * Checks the services that touch the operating system: opening a web address, haptic feedback and
 * finding the data directory. Process launching and environment lookup are passed in as delegates,
 * so no real browser starts and the machine's own variables have no effect. Failures are expected
 * to appear as a false result and a logged warning, not as an exception.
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
        // Captures the start request and reports success, so the list shows exactly what would
        // have been launched.
        var browser = new SystemBrowser(logger, info =>
        {
            launched.Add(info);
            return true;
        });

        Assert.Equal(opens, browser.Open(url));
        Assert.Equal(opens ? 1 : 0, launched.Count);
        // Must be checked before the recording browser below runs, because that one shares this
        // logger.
        Assert.Equal(opens ? 0 : 1, logger.WarningCount);
        if (opens && !OperatingSystem.IsWindows())
        {
            ProcessStartInfo info = launched[0];
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            // The address travels as one entry in the argument list and Arguments stays empty, so
            // no shell or command-line splitting can break it up.
            Assert.Equal(new[] { new Uri(url).AbsoluteUri }, info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }

        var recording = new RecordingSystemBrowser(logger);
        Assert.Equal(opens, recording.Open(url));
        Assert.Equal(opens ? 1 : 0, recording.Opened.Count);
    }

    [Fact]
    public void BrowserReportsALauncherThatFails()
    {
        var logger = new Logger();
        // The launcher's exception is caught inside Open, and its message ends up in the warning.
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
        // Disabling suppresses the record, the event and the log line together, so preset 5 leaves
        // no trace.
        haptics.IsEnabled = false;
        haptics.Play(5);
        Assert.Equal(new[] { 2 }, haptics.Played);
        Assert.Equal(1, nudges);
        Assert.True(logger.Contains(LogLevel.Info, "Haptic preset 2"));
        Assert.False(logger.Contains(LogLevel.Info, "Haptic preset 5"));
    }

    [Theory]
    [InlineData("/custom/dir", "/xdg", "/custom/dir")]
    [InlineData(null, "/xdg", "/xdg/bowline")]
    [InlineData(null, "relative/xdg", "/home/u/.local/share/bowline")]
    [InlineData(null, "", "/home/u/.local/share/bowline")]
    [InlineData(null, null, "/home/u/.local/share/bowline")]
    public void DataDirectoryPrefersOverrideThenXdgThenHome(string? explicitPath, string? xdg, string expected)
    {
        // An explicit path is used as given, while the other two sources get "bowline" appended. A
        // relative, empty or absent XDG value falls through to the home directory.
        Assert.Equal(expected, DataDirectory.Locate(explicitPath, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/u"));
    }

    [Fact]
    public void DataDirectoryIsCreated()
    {
        using var dir = new TempDirectory();
        // The unusable home path means that the expected result can come from the XDG value alone.
        string path = DataDirectory.Resolve(null, name => name == "XDG_DATA_HOME" ? dir.Path : null, "/nonexistent");
        Assert.Equal(Path.Combine(dir.Path, "bowline"), path);
        Assert.True(Directory.Exists(path));
    }
}
