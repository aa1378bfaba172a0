/*
 * Turns one JSON object into typed settings lookups. The constructor, Load and FromText all end in
 * LoadBytes, which checks size, encoding, JSON shape and text before it files the top-level
 * members in a dictionary; Load first gets the bytes through ReadFile or Fetch. The elements are
 * kept as parsed, and each getter converts on request, so one key can be read as several types.
 * Failures while reading a source pass through Fail and failed conversions through Mismatch, and
 * both log a warning and hand back a value the caller can return directly.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>
/// Remote configuration from one JSON object, read once at start-up from a file path or an
/// http(s) address. A missing, unreachable or malformed source logs one warning and leaves
/// every getter on its default. Numbers and booleans may be JSON values or text; arrays come
/// as '_'-joined text (a JSON array is joined the same way for <see cref="GetString"/>).
/// A value that does not fit the getter's type yields the default and a warning naming the key.
/// </summary>
public sealed class JsonRemoteConfigClient : IRemoteConfigClient
{
    /// <summary>
    /// Counted without a byte order mark. The readers accept three bytes more, so a document of
    /// exactly 1,048,576 bytes still fits when a mark precedes it.
    /// </summary>
    public const int MaxDocumentBytes = 1 << 20;
    /// <summary>
    /// Deeper nesting makes the parser throw, which LoadBytes reports as bad JSON. It also bounds
    /// the recursion of FindUnreadableText.
    /// </summary>
    public const int MaxDepth = 64;
    public const char ArraySeparator = '_';
    public const int MaxRedirects = 3;
    public static readonly TimeSpan HttpTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Top-level members only, matched by exact case. The elements belong to a cloned root, so they
    /// stay readable after the parsed document is disposed.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Logger? _logger;

    /// <summary>Reads <paramref name="source"/> now; null or empty means no remote configuration (no warning).</summary>
    public JsonRemoteConfigClient(string? source, Logger? logger = null)
    {
        _logger = logger;
        Source = source;
        // The result of Load is ignored on purpose: after a failure the dictionary is empty and
        // the getters answer with their defaults.
        if (!string.IsNullOrEmpty(source))
            Load(source);
    }

    /// <summary>A client over a document already in hand; <paramref name="sourceName"/> names it in warnings.</summary>
    public static JsonRemoteConfigClient FromText(string json, string sourceName = "(text)", Logger? logger = null)
    {
        // A null source makes the constructor skip Load, so the name is set by hand and the bytes
        // go straight to LoadBytes. LoadBytes does not clear earlier values on entry, which is
        // fine here because the client is new.
        var client = new JsonRemoteConfigClient(null, logger);
        client.Source = sourceName;
        client.LoadBytes(Encoding.UTF8.GetBytes(json), sourceName);
        return client;
    }

    public string? Source { get; private set; }

    /// <summary>True when a document was read and accepted.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Can be 0 while IsLoaded is true, since an empty object is an accepted document.
    /// </summary>
    public int Count => _values.Count;

    /// <summary>The accepted document's text (a recorded run keeps it to play back with the same values); null when none was accepted.</summary>
    public string? Document { get; private set; }

    /// <summary>
    /// Looked up at each use, so without a logger of its own the client follows whatever
    /// Log.Current is at that moment.
    /// </summary>
    private Logger Logger => _logger ?? Log.Current;

    /// <summary>Replaces the values with the document at <paramref name="source"/>; false (with one warning) when it cannot be used.</summary>
    public bool Load(string source)
    {
        // The old state goes before the new source is tried, so a failed reload leaves the client
        // empty rather than on its previous values.
        Source = source;
        _values.Clear();
        IsLoaded = false;
        Document = null;

        byte[]? bytes;
        // The scheme is tested as well because a rooted file path can also parse as an absolute
        // URI, with the file scheme; it must fall through to the file branch.
        if (Uri.TryCreate(source, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            bytes = Fetch(uri);
        else if (File.Exists(source) || Directory.Exists(source))
            bytes = ReadFile(source);
        else
        {
            Fail(source, "not an existing file nor an http(s) address");
            return false;
        }

        // Null means the reader has already logged its warning, so nothing is added here.
        return bytes != null && LoadBytes(bytes, source);
    }

    /// <summary>
    /// True also for a member whose value is JSON null, although every getter then returns its
    /// default without a warning.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        if (e.ValueKind == JsonValueKind.True)
            return true;
        if (e.ValueKind == JsonValueKind.False)
            return false;
        // TryParse ignores case and surrounding white space, so "True" is accepted. The number 1
        // and the text "1" are not booleans here and end in Mismatch.
        if (e.ValueKind == JsonValueKind.String && bool.TryParse(e.GetString(), out bool b))
            return b;
        return Mismatch(key, "boolean", defaultValue);
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        // Fails without throwing on a fraction, an exponent or an overflow: 3000000000 gives the
        // default here, while GetLong returns it.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
            return n;
        if (e.ValueKind == JsonValueKind.String && int.TryParse(e.GetString(), IntegerStyle, CultureInfo.InvariantCulture, out n))
            return n;
        return Mismatch(key, "32-bit integer", defaultValue);
    }

    public long GetLong(string key, long defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
            return n;
        if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), IntegerStyle, CultureInfo.InvariantCulture, out n))
            return n;
        return Mismatch(key, "64-bit integer", defaultValue);
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        // The range is tested before the cast, because 1e39 is a valid double but would become
        // infinity as a float.
        if (TryReadDouble(e, out double d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        return Mismatch(key, "float", defaultValue);
    }

    public double GetDouble(string key, double defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        if (TryReadDouble(e, out double d))
            return d;
        return Mismatch(key, "double", defaultValue);
    }

    public string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            return defaultValue;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return e.GetString() ?? defaultValue;
            case JsonValueKind.Number:
                // The number is returned as spelled in the document, so 1.50 stays "1.50" and no
                // culture or rounding comes into it.
                return e.GetRawText();
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Array:
                var sb = new StringBuilder();
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    // The separator goes before each item but the first: [1, "a", true] becomes
                    // "1_a_true", and an empty array becomes empty text.
                    if (i++ > 0)
                        sb.Append(ArraySeparator);
                    switch (item.ValueKind)
                    {
                        case JsonValueKind.String:
                            sb.Append(item.GetString());
                            break;
                        case JsonValueKind.Number:
                            sb.Append(item.GetRawText());
                            break;
                        case JsonValueKind.True:
                            sb.Append("true");
                            break;
                        case JsonValueKind.False:
                            sb.Append("false");
                            break;
                        // A null, object or array inside the array rejects the whole value; the
                        // part joined so far is dropped and the default returned.
                        default:
                            return Mismatch(key, "text or flat array", defaultValue);
                    }
                }

                return sb.ToString();
            default:
                return Mismatch(key, "text", defaultValue);
        }
    }

    /// <summary>
    /// Allows " -5 " but no thousands separators, decimal point or exponent, so "1,000" and "5.0"
    /// are mismatches.
    /// </summary>
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private static bool TryReadDouble(JsonElement e, out double value)
    {
        value = 0;
        bool ok = e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetDouble(out value),
            JsonValueKind.String => double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        // Parsing can succeed with a value that is not finite, such as the text "NaN" or an
        // overflowing 1e999; those are refused so that callers never compute with them.
        return ok && double.IsFinite(value);
    }

    private T Mismatch<T>(string key, string typeName, T defaultValue)
    {
        // Logged on every call that meets the bad value, so a getter polled each frame would
        // repeat it.
        Logger.Warning($"Remote configuration value for '{PrintableText.Escape(key)}' is not a valid {typeName}; using the default.");
        return defaultValue;
    }

    private bool LoadBytes(byte[] bytes, string source)
    {
        ReadOnlyMemory<byte> data = bytes;
        // The JSON parser does not accept a byte order mark, so it is cut off before the size
        // check and the parse.
        if (data.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            data = data[3..];
        if (data.Length > MaxDocumentBytes)
            return Fail(source, $"larger than {MaxDocumentBytes} bytes");
        // Checked before parsing because the decoding into Document below would silently replace
        // invalid bytes, and the kept text would then differ from what was read.
        string? notUtf8 = Utf8Check.Describe(data.Span);
        if (notUtf8 != null)
            return Fail(source, "not UTF-8 text: " + notUtf8);

        try
        {
            using JsonDocument doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Fail(source, "the document is not a JSON object");
            // The clone must be made while the parsed document is alive: the using disposes it on
            // leaving this block, and elements still tied to it would throw when read.
            JsonElement root = doc.RootElement.Clone();
            // Every name and text is decoded once here, so no getter meets a string it cannot read later.
            string? unreadable = FindUnreadableText(root, "$");
            if (unreadable != null)
                return Fail(source, $"{unreadable}: text holds a lone surrogate escape (\\uD800-\\uDFFF without its pair)");
            // Assigning through the indexer lets the last of two equal names win, where Add would
            // throw.
            foreach (JsonProperty p in root.EnumerateObject())
                _values[p.Name] = p.Value;
        }
        catch (Exception e)
        {
            // Whatever the reader raises, the game starts on the shipped values.
            _values.Clear();
            string reason = e is JsonException ? "bad JSON: " + e.Message : $"unreadable document ({e.GetType().Name}: {e.Message})";
            return Fail(source, reason);
        }

        IsLoaded = true;
        Document = Encoding.UTF8.GetString(data.Span);
        return true;
    }

    /// <summary>The JSON path of the first name or text that cannot be decoded, or null.</summary>
    private static string? FindUnreadableText(JsonElement e, string path)
    {
        // Walks depth first and stops at the first bad text. The path grows on the way down, so a
        // bad second item under "names" is reported as $.names[1].
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return CanDecode(e) ? null : path;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path + " (a key name)";
                    }

                    string? inner = FindUnreadableText(p.Value, path + "." + name);
                    if (inner != null)
                        return inner;
                }

                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    string? inner = FindUnreadableText(item, $"{path}[{i++}]");
                    if (inner != null)
                        return inner;
                }

                return null;
            default:
                return null;
        }
    }

    private static bool CanDecode(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private byte[]? ReadFile(string path)
    {
        // The extra three bytes leave room for a byte order mark; LoadBytes applies the exact
        // limit after removing it.
        byte[]? bytes = RegularFile.TryReadAll(path, MaxDocumentBytes + 3, out string problem);
        if (bytes == null)
            Fail(path, problem);
        return bytes;
    }

    // One deadline covers connecting, the headers and the whole body; redirects are followed by hand, to http(s) only.
    private byte[]? Fetch(Uri uri)
    {
        using var deadline = new CancellationTokenSource(HttpTimeout);
        try
        {
            using var handler = new SocketsHttpHandler { ConnectTimeout = HttpTimeout, AllowAutoRedirect = false, UseCookies = false };
            // The client's own timeout is switched off so that the deadline token alone decides.
            // With ResponseHeadersRead that timeout would not cover reading the body.
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            Uri current = uri;
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
                int status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    // The count starts at 0, so three redirects are followed and a fourth redirect
                    // answer fails, after four requests at most.
                    if (redirects >= MaxRedirects)
                        return FailNull(uri, $"more than {MaxRedirects} redirects");
                    Uri? location = response.Headers.Location;
                    if (location == null)
                        return FailNull(uri, $"HTTP {status} without a usable Location");
                    // A relative Location is resolved against the address just asked, not the
                    // first one, so a chain across hosts keeps its place.
                    if (!location.IsAbsoluteUri)
                        location = new Uri(current, location);
                    if (location.Scheme != Uri.UriSchemeHttp && location.Scheme != Uri.UriSchemeHttps)
                        return FailNull(uri, $"redirected to a {location.Scheme}: address; only http and https are followed");
                    current = location;
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                    return FailNull(uri, $"HTTP {status}");
                // An early refusal when the server announces the size. Without a Content-Length
                // the comparison with null is false, and ReadCapped does the counting.
                if (response.Content.Headers.ContentLength > MaxDocumentBytes + 3)
                    return FailNull(uri, $"larger than {MaxDocumentBytes} bytes");
                using Stream body = response.Content.ReadAsStream(deadline.Token);
                return ReadCapped(body, uri.ToString(), deadline.Token);
            }
        }
        catch (Exception e)
        {
            // Whatever the transport raises, the game starts on the shipped values.
            string reason = deadline.IsCancellationRequested ? $"no complete answer within {HttpTimeout.TotalSeconds:0} s" : e.Message;
            return FailNull(uri, reason);
        }
    }

    private byte[]? FailNull(Uri uri, string reason)
    {
        Fail(uri.ToString(), reason);
        return null;
    }

    private byte[]? ReadCapped(Stream stream, string source, CancellationToken cancel)
    {
        using var memory = new MemoryStream();
        var chunk = new byte[16 * 1024];
        // The blocking wait goes through AsTask because a ValueTask may not be waited on before it
        // completes; GetResult rethrows the original exception for the catch in Fetch.
        int read;
        // Async reads honour the deadline; a body that trickles is cut off with the rest.
        while ((read = stream.ReadAsync(chunk.AsMemory(), cancel).AsTask().GetAwaiter().GetResult()) > 0)
        {
            // Tested before the chunk is stored, so the buffer never holds more than the limit
            // plus three bytes.
            if (memory.Length + read > MaxDocumentBytes + 3)
            {
                Fail(source, $"larger than {MaxDocumentBytes} bytes");
                return null;
            }

            memory.Write(chunk, 0, read);
        }

        return memory.ToArray();
    }

    private bool Fail(string source, string reason)
    {
        // The reason can carry key names from the document or error text from the transport, so it
        // is escaped along with the source before it reaches the log.
        Logger.Warning($"Remote configuration {PrintableText.Escape(source)} cannot be used ({PrintableText.Escape(reason)}); using the defaults.");
        return false;
    }
}
