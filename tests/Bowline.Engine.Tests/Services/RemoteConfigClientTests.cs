/*
 * Checks a remote configuration client that loads one JSON document from text, a file or HTTP and
 * answers typed lookups. Loading happens during construction, and a failed load leaves a client
 * that returns the caller's defaults. Problems surface as warnings, not exceptions: one for a
 * failed load, or one when a getter meets a value that does not fit. The tests therefore check
 * both the returned value and the warning count.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Engine.Tests.Services;

public class RemoteConfigClientTests
{
    /// <summary>
    /// Holds most types twice, as a JSON value and as text. The long values lie outside the int
    /// range, and " 42 " has spaces that the getter must ignore.
    /// </summary>
    private const string Document = """
        {
          "IntJson": 3, "IntText": " 42 ", "LongJson": 5000000000, "LongText": "-5000000000",
          "FloatJson": 1.5, "FloatText": "2.25", "DoubleText": "1e-3",
          "BoolJson": true, "BoolText": "False", "Name": "bow",
          "ArrayText": "2_4_6", "ArrayJson": [2, 4.5, "x", true], "Nothing": null
        }
        """;

    [Fact]
    public void ValuesArriveAsJsonOrAsText()
    {
        var logger = new Logger();
        JsonRemoteConfigClient c = JsonRemoteConfigClient.FromText(Document, "doc", logger);
        Assert.True(c.IsLoaded);
        Assert.Equal(3, c.GetInt("IntJson", 0));
        Assert.Equal(42, c.GetInt("IntText", 0));
        Assert.Equal(5_000_000_000L, c.GetLong("LongJson", 0));
        Assert.Equal(-5_000_000_000L, c.GetLong("LongText", 0));
        Assert.Equal(1.5f, c.GetFloat("FloatJson", 0));
        Assert.Equal(2.25f, c.GetFloat("FloatText", 0));
        Assert.Equal(0.001, c.GetDouble("DoubleText", 0));
        Assert.True(c.GetBool("BoolJson", false));
        Assert.False(c.GetBool("BoolText", true));
        Assert.Equal("bow", c.GetString("Name", ""));
        Assert.Equal("2_4_6", c.GetString("ArrayText", ""));
        // A flat JSON array reads as its items joined by underscores, the same form as the text
        // version above.
        Assert.Equal("2_4.5_x_true", c.GetString("ArrayJson", ""));
        Assert.Equal(3.0, c.GetDouble("IntJson", 0));
        Assert.Equal("3", c.GetString("IntJson", ""));
        Assert.Equal(7, c.GetInt("Missing", 7));
        // A JSON null behaves like a missing key: the default comes back and, as the final count
        // shows, no warning is logged.
        Assert.Equal(8, c.GetInt("Nothing", 8));
        Assert.True(c.HasKey("Name"));
        Assert.Equal(0, logger.WarningCount);
    }

    /// <summary>
    /// Pairs a getter with raw JSON it must reject. Some are out of range: 3000000000 exceeds the
    /// int maximum of 2147483647, and 1e39 exceeds the float maximum of about 3.4e38. Others have
    /// the wrong form, such as "3.0" for an int, 1 for a bool, non-finite numbers given as text, or
    /// an object or nested array for a string.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "int", "\"three\"" },
        { "int", "3.5" },
        { "int", "\"3.0\"" },
        { "int", "3000000000" },
        { "long", "1e30" },
        { "float", "1e39" },
        { "float", "\"NaN\"" },
        { "double", "\"Infinity\"" },
        { "double", "\"-Infinity\"" },
        { "double", "true" },
        { "bool", "1" },
        { "bool", "\"yes\"" },
        { "string", "{\"a\": 1}" },
        { "string", "[[1], 2]" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ValueThatDoesNotFitGivesTheDefaultAndAWarningNamingTheKey(string getter, string json)
    {
        var logger = new Logger();
        // The value is inserted unquoted, so the table entries carry their own quotes. The
        // document itself is valid, so the single warning comes from the getter.
        JsonRemoteConfigClient c = JsonRemoteConfigClient.FromText("{\"SomeKey\": " + json + "}", "doc", logger);
        switch (getter)
        {
            case "int": Assert.Equal(-1, c.GetInt("SomeKey", -1)); break;
            case "long": Assert.Equal(-1L, c.GetLong("SomeKey", -1)); break;
            case "float": Assert.Equal(-1f, c.GetFloat("SomeKey", -1)); break;
            case "double": Assert.Equal(-1.0, c.GetDouble("SomeKey", -1)); break;
            case "bool": Assert.True(c.GetBool("SomeKey", true)); break;
            default: Assert.Equal("d", c.GetString("SomeKey", "d")); break;
        }

        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, "'SomeKey'"));
    }

    [Theory]
    [InlineData("{\"a\": 1,")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("not json")]
    public void MalformedDocumentGivesOneWarningAndDefaults(string text)
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, "remote.json");
        File.WriteAllText(file, text);
        var logger = new Logger();
        var c = new JsonRemoteConfigClient(file, logger);
        Assert.False(c.IsLoaded);
        // Two of the inputs are valid JSON whose root is not an object, and they count as
        // malformed too. This lookup must not add a second warning to the one from loading.
        Assert.Equal(5, c.GetInt("a", 5));
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, file));
    }

    [Theory]
    [InlineData("deep")]
    [InlineData("huge")]
    [InlineData("missing")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///etc/hostname")]
    public void HostileOrUnsupportedSourcesAreRefusedWithOneWarning(string kind)
    {
        using var dir = new TempDirectory();
        // The two URL cases are used unchanged as the source; the three short names are replaced
        // by file paths below.
        string source = kind;
        if (kind == "deep")
        {
            source = Path.Combine(dir.Path, "deep.json");
            // Well-formed JSON, but nested 10,000 arrays deep, so it has to be refused for its
            // depth.
            File.WriteAllText(source, "{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}");
        }
        else if (kind == "huge")
        {
            source = Path.Combine(dir.Path, "huge.json");
            // The filler alone equals the size limit, and the 8 characters around it push the file
            // just past it.
            File.WriteAllText(source, "{\"a\":\"" + new string('x', JsonRemoteConfigClient.MaxDocumentBytes) + "\"}");
        }
        else if (kind == "missing")
        {
            source = Path.Combine(dir.Path, "nope.json");
        }

        var logger = new Logger();
        var c = new JsonRemoteConfigClient(source, logger);
        Assert.Equal("z", c.GetString("a", "z"));
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, source));
    }

    [Fact]
    public void DocumentIsFetchedOverLoopbackHttp()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening starts before the client is built, so its request cannot arrive too early.
        listener.Start();
        // Answers a single request on another thread, because the client's constructor blocks
        // while it fetches and could not be served from the test's own thread.
        var serve = new Thread(() =>
        {
            // An exception that escaped this thread would bring down the whole test process, so
            // the ones caused by closing the listener are caught.
            try
            {
                HttpListenerContext ctx = listener.GetContext();
                byte[] body = Encoding.UTF8.GetBytes("{\"LevelSkipCountAtRepeat\": \"3\", \"PreEndingRoadDepth\": \"2_4_6\"}");
                ctx.Response.ContentType = "application/json";
                ctx.Response.OutputStream.Write(body);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The listener was closed because the test already failed.
            }
        })
        { IsBackground = true };
        serve.Start();

        var logger = new Logger();
        var c = new JsonRemoteConfigClient($"http://127.0.0.1:{port}/config.json", logger);
        // The time limit keeps a stuck server thread from hanging the test run.
        Assert.True(serve.Join(TimeSpan.FromSeconds(5)));
        Assert.True(c.IsLoaded);
        // The server sent this number as text, so the lookup also covers conversion after a real
        // download.
        Assert.Equal(3, c.GetInt("LevelSkipCountAtRepeat", 0));
        Assert.Equal("2_4_6", c.GetString("PreEndingRoadDepth", ""));
        Assert.Equal(0, logger.WarningCount);
    }

    [Fact]
    public void UnreachableLoopbackPortGivesDefaultsAndOneWarningQuickly()
    {
        // No listener is opened on this port, so the connection fails.
        int port = FreePort();
        var logger = new Logger();
        var watch = Stopwatch.StartNew();
        var c = new JsonRemoteConfigClient($"http://127.0.0.1:{port}/config.json", logger);
        watch.Stop();
        // Construction blocks the caller, so the time limit guards against a long stall when the
        // server is down.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), $"took {watch.Elapsed}");
        Assert.False(c.IsLoaded);
        Assert.Equal(11, c.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, $"127.0.0.1:{port}"));
    }

    [Fact]
    public void EmptyClientAlwaysGivesDefaults()
    {
#pragma warning disable CA1859 // read through the interface the game uses
        // This client has no document behind it: HasKey is false and lookups return the caller's
        // default.
        IRemoteConfigClient c = EmptyRemoteConfigClient.Instance;
#pragma warning restore CA1859
        Assert.False(c.HasKey("a"));
        Assert.Equal(2.5, c.GetDouble("a", 2.5));
        Assert.Equal("x", c.GetString("a", "x"));
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The number is read while the probe
    /// is still bound, and the probe is then stopped so that the caller can listen there or leave
    /// the port closed.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
