using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>
/// Appends each level event as one JSON line to <c>analytics.jsonl</c> in the data directory:
/// {"time": ISO-8601 UTC, "event": name, "level": N, "params": {name: int, ...}}.
/// A failing write warns once and never throws: analytics must not stop the game.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Logger? _logger;
    private readonly Func<DateTime> _utcNow;
    private bool _warned;

    public JsonLinesAnalyticsClient(string dataDirectory, Logger? logger = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        _logger = logger;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public void LevelStarted(int level, IReadOnlyDictionary<string, int> parameters) => Append("level_started", level, parameters);

    public void LevelCompleted(int level, IReadOnlyDictionary<string, int> parameters) => Append("level_completed", level, parameters);

    public void LevelFailed(int level, IReadOnlyDictionary<string, int> parameters) => Append("level_failed", level, parameters);

    private void Append(string eventName, int level, IReadOnlyDictionary<string, int> parameters)
    {
        _buffer.Clear();
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("event", eventName);
            writer.WriteNumber("level", level);
            writer.WriteStartObject("params");
            if (parameters != null)
            {
                foreach (KeyValuePair<string, int> p in parameters)
                    writer.WriteNumber(p.Key, p.Value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        _buffer.Write("\n"u8);

        try
        {
            if (File.Exists(FilePath) && !RegularFile.IsRegular(FilePath, out string problem))
                throw new IOException(problem);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            long length = stream.Seek(0, SeekOrigin.End);
            if (length > 0)
            {
                // A write cut short (a kill, a full disk) leaves a torn line; the next event starts on a line of its own.
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                    stream.Write("\n"u8);
            }

            stream.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (_warned)
                return;
            _warned = true;
            (_logger ?? Log.Current).Warning($"Cannot write analytics to {FilePath} ({e.Message}); analytics events are dropped.");
        }
    }
}
