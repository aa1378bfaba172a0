/*
 * Serves deliberately bad HTTP answers so that a client's handling of redirects, stalls and broken
 * bodies can be tested. The constructor starts listening, publishes Url and starts a thread that
 * runs Serve, which hands each connection to its own Answer thread. Answer reads the request path,
 * then sends what the scenario name asks for and closes the connection. Dispose cancels the shared
 * stop token, which ends the waits, and stops the listener, which ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>
/// A loopback HTTP server (127.0.0.1 only, background threads, stopped on dispose) that misbehaves
/// in one chosen way; "body" answers 200 with the exact bytes given, however broken they are.
/// </summary>
internal sealed class HostileHttpServer : IDisposable
{
    /// <summary>What "redirect-http" serves at the end of its redirect.</summary>
    public const string RedirectedDocument = "{\"LevelSkipCountAtRepeat\": 3}";

    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _scenario;
    private readonly byte[] _body;
    private readonly CancellationTokenSource _stop = new();

    public HostileHttpServer(string scenario, byte[]? body = null)
    {
        _scenario = scenario;
        _body = body ?? [];
        _listener.Start();
        // The real port is known only after Start, and Url has to be set before the thread runs
        // because some answers build their redirects from it.
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        new Thread(Serve) { IsBackground = true }.Start();
    }

    public string Url { get; }

    public void Dispose()
    {
        // Cancelling first wakes answers that are waiting; stopping the listener then makes the
        // blocked accept throw, which Serve treats as its normal end.
        _stop.Cancel();
        _listener.Stop();
    }

    private void Serve()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client = _listener.AcceptTcpClient();
                // One thread per connection keeps a stalled answer from blocking the next request.
                new Thread(() => Answer(client)) { IsBackground = true }.Start();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped.
        }
    }

    private void Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = ReadRequestPath(stream);
                // A scenario name that matches no case sends nothing, and the client sees the
                // connection close.
                switch (_scenario)
                {
                    case "redirect-file":
                        Send(stream, "HTTP/1.1 302 Found\r\nLocation: file:///etc/hostname\r\nContent-Length: 0\r\n\r\n");
                        break;
                    case "redirect-ftp":
                        Send(stream, "HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/config.json\r\nContent-Length: 0\r\n\r\n");
                        break;
                    case "redirect-loop":
                        // The address settles into a loop: "/" leads to "/again1", whose length 7
                        // leads to "/again7", which then leads to itself.
                        Send(stream, $"HTTP/1.1 307 Again\r\nLocation: {Url}again{path.Length}\r\nContent-Length: 0\r\n\r\n");
                        break;
                    case "redirect-bad-location":
                        // The IPv6 bracket is never closed, so the location cannot be parsed as an
                        // address.
                        Send(stream, "HTTP/1.1 302 Found\r\nLocation: http://[::1\r\nContent-Length: 0\r\n\r\n");
                        break;
                    // Must stand before the plain case of the same name: the first request, for
                    // config.json, is redirected, and the follow-up for moved.json falls through
                    // to the document.
                    case "redirect-http" when path.EndsWith("config.json", StringComparison.Ordinal):
                        Send(stream, $"HTTP/1.1 302 Found\r\nLocation: {Url}moved.json\r\nContent-Length: 0\r\n\r\n");
                        break;
                    case "redirect-http":
                        Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {RedirectedDocument.Length}\r\n\r\n{RedirectedDocument}");
                        break;
                    case "stall-body":
                        // Promises 1000 bytes and sends 5, then holds the connection open until
                        // the server stops or 10 seconds pass.
                        Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n{\"a\":");
                        _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
                        break;
                    case "trickle-body":
                        Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n{\"a\":\"");
                        // One byte every 100 ms for about 10 seconds keeps the connection busy, so
                        // a timeout that restarts with each read would not fire; a limit on the
                        // whole transfer is needed.
                        for (int i = 0; i < 100 && !_stop.IsCancellationRequested; i++)
                        {
                            Send(stream, "x");
                            Thread.Sleep(100);
                        }

                        break;
                    case "body":
                        Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {_body.Length}\r\n\r\n");
                        // Written as raw bytes, since Send encodes as ASCII and would turn other
                        // characters into question marks.
                        stream.Write(_body);
                        stream.Flush();
                        break;
                    case "stall-headers":
                        // The blank line that ends the headers never comes, so the client is left
                        // waiting for them.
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

    /// <summary>
    /// Reads until the blank line after the headers, as a request may arrive in several pieces, and
    /// takes the second word of the first line: "GET /config.json HTTP/1.1" gives "/config.json". A
    /// connection closed before sending anything gives "/".
    /// </summary>
    private static string ReadRequestPath(NetworkStream stream)
    {
        var request = new StringBuilder();
        var buffer = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = stream.Read(buffer, 0, buffer.Length);
            if (n == 0)
                break;
            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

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
