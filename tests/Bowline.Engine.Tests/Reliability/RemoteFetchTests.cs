/*
 * Checks how JsonRemoteConfigClient loads its values from a URL, from text and from a file path.
 * The load is over when the constructor returns, so a test sets up the server or the file first,
 * builds the client, and then reads IsLoaded, the getters and the logger. The getters are asked
 * with a fallback that differs from the served value (11 against 3), so the result tells which of
 * the two came back. MakeFifo and Link build unusual file kinds and hand back the path that the
 * client is given.
 */
using System.Diagnostics;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Engine.Tests.Services;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>
/// A hostile loopback server and hostile files as the remote configuration: every failure is one
/// warning and the defaults, within one deadline; only http(s) redirects are followed, a few at most.
/// </summary>
public sealed class RemoteFetchTests
{
    [Theory]
    [InlineData("redirect-file", "file")]
    [InlineData("redirect-ftp", "ftp")]
    [InlineData("redirect-loop", "redirects")]
    [InlineData("redirect-bad-location", "")]
    [InlineData("stall-body", "within 3 s")]
    [InlineData("trickle-body", "within 3 s")]
    [InlineData("stall-headers", "within 3 s")]
    public void AHostileServerGivesOneWarningAndTheDefaultsInTime(string scenario, string reasonFragment)
    {
        using var server = new HostileHttpServer(scenario);
        var logger = new Logger();
        // Started once the server is up, so only the client's constructor, which does the whole
        // fetch, is timed.
        var watch = Stopwatch.StartNew();
        var client = new JsonRemoteConfigClient(server.Url + "config.json", logger);
        watch.Stop();

        Assert.False(client.IsLoaded);
        Assert.Equal(11, client.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal(1, logger.WarningCount);
        // The second argument is the failure message: it lists what was logged when the expected
        // reason is missing.
        Assert.True(logger.Contains(LogLevel.Warning, reasonFragment), string.Join("\n", logger.Entries.Select(e => e.Message)));
        // One deadline of 3 s covers connecting, the headers and the body.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3.8), $"took {watch.Elapsed}");
    }

    [Fact]
    public void AnHttpRedirectIsFollowed()
    {
        using var server = new HostileHttpServer("redirect-http");
        var logger = new Logger();
        var client = new JsonRemoteConfigClient(server.Url + "config.json", logger);
        Assert.True(client.IsLoaded);
        // 3 can only have come from the redirect's target, as the fallback is 11.
        Assert.Equal(3, client.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal(0, logger.WarningCount);
    }

    /// <summary>Documents whose text cannot be decoded, as a Latin-1 server or a broken escape sends them.</summary>
    public static TheoryData<string, byte[], string> BrokenText => new()
    {
        { "latin1-value", [.. "{\"LevelSkipCountAtRepeat\": 3, \"Name\": \"caf"u8, 0xE9, .. "\"}"u8], "not UTF-8 text: invalid byte 0xE9 at offset 42" },
        { "truncated-sequence", [.. "{\"Name\": \"a"u8, 0xE2, 0x82], "not UTF-8 text" },
        { "lone-high-surrogate", "{\"LevelSkipCountAtRepeat\": 3, \"Name\": \"\\ud800\"}"u8.ToArray(), "$.Name: text holds a lone surrogate" },
        { "lone-low-surrogate-in-array", "{\"T\": [\"a\", \"\\udc00x\"]}"u8.ToArray(), "$.T[1]: text holds a lone surrogate" },
        { "lone-surrogate-key", "{\"\\ud800\": 1, \"LevelSkipCountAtRepeat\": 3}"u8.ToArray(), "$ (a key name): text holds a lone surrogate" },
        { "latin1-key", [.. "{\""u8, 0xFF, .. "\": 1}"u8], "invalid byte 0xFF at offset 2" },
    };

    /// <summary>
    /// The bad byte in the first row has offset 42, counted from zero: 39 bytes up to and including
    /// the quote that opens the value, then the three of "caf".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenText))]
    public void UndecodableTextOverHttpIsOneWarningAndEveryGetterOnItsDefault(string name, byte[] body, string reason)
    {
        using var server = new HostileHttpServer("body", body);
        var logger = new Logger();
        // The row's name serves as the request path, so a warning that quotes the address also
        // tells which row it was.
        var client = new JsonRemoteConfigClient(server.Url + name, logger);

        Assert.False(client.IsLoaded);
        Assert.Equal(0, client.Count);
        // Some rows hold a well-formed LevelSkipCountAtRepeat of 3 beside the bad text. Getting 11
        // shows that one bad string drops the whole document, not just its own key.
        Assert.Equal(11, client.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal("shipped", client.GetString("Name", "shipped"));
        Assert.Equal("x", client.GetString("T", "x"));
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, reason), string.Join("\n", logger.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void APairedSurrogateEscapeIsGoodText()
    {
        var logger = new Logger();
        var client = JsonRemoteConfigClient.FromText("{\"Name\": \"\\ud83c\\udff9\"}", "t", logger);
        Assert.True(client.IsLoaded);
        // The two halves join as 0x10000 + (0x3C << 10) + 0x3F9 = 0x1F3F9, so a check for lone
        // surrogates must look at pairs and not at single escapes.
        Assert.Equal("\U0001F3F9", client.GetString("Name", ""));
        Assert.Equal(0, logger.WarningCount);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public void AFileThatIsNotRegularIsRefusedByNameAtOnce(string kind)
    {
        // Skipping throws, so on Windows nothing below runs and mkfifo is not started.
        Skip.If(OperatingSystem.IsWindows(), "FIFOs and device nodes are Unix file kinds");
        using var dir = new TempDirectory();
        string path = kind switch
        {
            "fifo" => MakeFifo(Path.Combine(dir.Path, "remote.json")),
            "device" => Link(Path.Combine(dir.Path, "remote.json"), "/dev/zero"),
            _ => Directory.CreateDirectory(Path.Combine(dir.Path, "remote.json")).FullName,
        };

        var logger = new Logger();
        var watch = Stopwatch.StartNew();
        // Opening a FIFO for reading normally blocks until a writer comes, and /dev/zero has no
        // end, so the kind has to be found out before any read.
        var client = new JsonRemoteConfigClient(path, logger);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        Assert.False(client.IsLoaded);
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, path));
        Assert.True(logger.Contains(LogLevel.Warning, kind == "folder" ? "folder" : kind == "fifo" ? "FIFO" : "device"));
    }

    /// <summary>
    /// Runs the mkfifo tool and returns the path, so that the call fits in a switch arm. A non-zero
    /// exit code, as when the path already exists, fails the test here and not later in the client.
    /// </summary>
    internal static string MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", path) { RedirectStandardError = true })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return path;
    }

    /// <summary>
    /// The link has an ordinary .json name, so only looking at its target shows that it is a
    /// device.
    /// </summary>
    internal static string Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return path;
    }
}
