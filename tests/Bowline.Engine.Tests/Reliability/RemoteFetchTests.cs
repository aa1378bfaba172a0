/*
 * Runs the remote configuration client against a misbehaving local HTTP server and against paths
 * that are not regular files. The client fetches inside its constructor, so each test builds one,
 * then checks IsLoaded, the value or default it returns, and the warnings in its logger. The
 * server picks its answer by scenario name and gives every connection a thread of its own.
 * Disposing the server ends its accept loop and wakes the answers that are stalling on purpose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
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
    /// <summary>
    /// Pure ASCII, so its Length is also the byte count sent as Content-Length. Its 3 differs from
    /// the default of 11 the tests pass, which shows where a value came from.
    /// </summary>
    private const string Document = "{\"LevelSkipCountAtRepeat\": 3}";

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
        using var server = new HostileServer(scenario);
        var logger = new Logger();
        // The watch surrounds only the constructor, because the whole fetch, failure included,
        // happens there.
        var watch = Stopwatch.StartNew();
        var client = new JsonRemoteConfigClient(server.Url + "config.json", logger);
        watch.Stop();

        Assert.False(client.IsLoaded);
        Assert.Equal(11, client.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal(1, logger.WarningCount);
        // On failure the message lists the logged entries, which shows the reason the client gave
        // instead.
        Assert.True(logger.Contains(LogLevel.Warning, reasonFragment), string.Join("\n", logger.Entries.Select(e => e.Message)));
        // One deadline of 3 s covers connecting, the headers and the body.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3.8), $"took {watch.Elapsed}");
    }

    [Fact]
    public void AnHttpRedirectIsFollowed()
    {
        using var server = new HostileServer("redirect-http");
        var logger = new Logger();
        // Takes two requests: config.json is answered with a 302 to moved.json, and that one with
        // the document.
        var client = new JsonRemoteConfigClient(server.Url + "config.json", logger);
        Assert.True(client.IsLoaded);
        Assert.Equal(3, client.GetInt("LevelSkipCountAtRepeat", 11));
        Assert.Equal(0, logger.WarningCount);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public void AFileThatIsNotRegularIsRefusedByNameAtOnce(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs and device nodes are Unix file kinds");
        using var dir = new TempDirectory();
        // All three kinds use the same file name, so only the kind of node differs. Opening a FIFO
        // for reading normally blocks until a writer comes, and /dev/zero never reaches an end, so
        // a client that just read the path would hang or read on without limit.
        string path = kind switch
        {
            "fifo" => MakeFifo(Path.Combine(dir.Path, "remote.json")),
            "device" => Link(Path.Combine(dir.Path, "remote.json"), "/dev/zero"),
            _ => Directory.CreateDirectory(Path.Combine(dir.Path, "remote.json")).FullName,
        };

        var logger = new Logger();
        var watch = Stopwatch.StartNew();
        var client = new JsonRemoteConfigClient(path, logger);
        // The limit is below the 3 s fetch deadline, so a refusal that came from a timeout would
        // not pass.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        Assert.False(client.IsLoaded);
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, path));
        Assert.True(logger.Contains(LogLevel.Warning, kind == "folder" ? "folder" : kind == "fifo" ? "FIFO" : "device"));
    }

    internal static string MakeFifo(string path)
    {
        // The pipe is made by the mkfifo tool; the exit code is asserted so that a failed creation
        // shows up here and not as a puzzling client result.
        using var process = Process.Start(new ProcessStartInfo("mkfifo", path) { RedirectStandardError = true })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return path;
    }

    internal static string Link(string path, string target)
    {
        // The path returned is the link's own, so the client has to look through the link to see
        // what kind of file it is given.
        File.CreateSymbolicLink(path, target);
        return path;
    }

    /// <summary>A loopback HTTP server that misbehaves in one chosen way.</summary>
    private sealed class HostileServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers of parallel tests do not collide.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly string _scenario;
        private readonly CancellationTokenSource _stop = new();

        public HostileServer(string scenario)
        {
            _scenario = scenario;
            // The listener must start before the address is built, since the chosen port is known
            // only then. The thread starts last because the answers use both the scenario and Url.
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            new Thread(Serve) { IsBackground = true }.Start();
        }

        public string Url { get; }

        public void Dispose()
        {
            // Cancelling first wakes stalled answers and ends the loop condition; stopping the
            // listener then makes a blocked accept throw, which Serve takes as its end.
            _stop.Cancel();
            _listener.Stop();
        }

        /// <summary>
        /// Accepting goes on while earlier answers are still running, so a redirected client can
        /// connect again even if its first connection is not finished.
        /// </summary>
        private void Serve()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client = _listener.AcceptTcpClient();
                    new Thread(() => Answer(client)) { IsBackground = true }.Start();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopped.
            }
        }

        /// <summary>
        /// Sends one answer per connection and then closes it, so each followed redirect arrives as
        /// a new connection. The exceptions of a client that hangs up are caught here because an
        /// unhandled one on this thread would end the test process.
        /// </summary>
        private void Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    NetworkStream stream = client.GetStream();
                    string path = ReadRequestPath(stream);
                    switch (_scenario)
                    {
                        case "redirect-file":
                            Send(stream, "HTTP/1.1 302 Found\r\nLocation: file:///etc/hostname\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "redirect-ftp":
                            Send(stream, "HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/config.json\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "redirect-loop":
                            Send(stream, $"HTTP/1.1 307 Again\r\nLocation: {Url}again{path.Length}\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "redirect-bad-location":
                            // The bracket of the IPv6 host is never closed, so the location cannot
                            // be parsed as an address.
                            Send(stream, "HTTP/1.1 302 Found\r\nLocation: http://[::1\r\nContent-Length: 0\r\n\r\n");
                            break;
                        // Matches the first request only; moved.json falls to the next case, which
                        // ends the chain after one hop.
                        case "redirect-http" when path.EndsWith("config.json", StringComparison.Ordinal):
                            Send(stream, $"HTTP/1.1 302 Found\r\nLocation: {Url}moved.json\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "redirect-http":
                            Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {Document.Length}\r\n\r\n{Document}");
                            break;
                        case "stall-body":
                            // Promises 1000 bytes and sends 5, then keeps the connection open for
                            // up to 10 s, well past the client's 3 s, unless Dispose cancels the
                            // wait.
                            Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n{\"a\":");
                            _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
                            break;
                        case "trickle-body":
                            Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n{\"a\":\"");
                            // One byte every 100 ms for about 10 s: a timeout that restarted with
                            // each read would never run out, so only a deadline over the whole
                            // fetch passes.
                            for (int i = 0; i < 100 && !_stop.IsCancellationRequested; i++)
                            {
                                Send(stream, "x");
                                Thread.Sleep(100);
                            }

                            break;
                        case "stall-headers":
                            // The blank line that ends the headers is never sent, so the client is
                            // left waiting before any body.
                            Send(stream, "HTTP/1.1 200 OK\r\n");
                            _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
                            break;
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                    // The client gave up, which is what these tests want.
                }
            }
        }

        private static string ReadRequestPath(NetworkStream stream)
        {
            var request = new StringBuilder();
            var buffer = new byte[1024];
            // One read may return only part of the request, so reading goes on to the blank line
            // that ends the headers, or to 0 bytes, meaning the client closed.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = stream.Read(buffer, 0, buffer.Length);
                if (n == 0)
                    break;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }

            // "GET /config.json HTTP/1.1" splits into three parts and the second is the path; a
            // line without a space gives "/".
            string[] first = request.ToString().Split("\r\n")[0].Split(' ');
            return first.Length > 1 ? first[1] : "/";
        }

        private static void Send(NetworkStream stream, string text)
        {
            byte[] bytes = Encoding.ASCII.GetBytes(text);
            stream.Write(bytes);
            stream.Flush();
        }
    }
}
