using System.Text;
using System.Text.Json;

namespace Bowline.Game.Replays;

/// <summary>A replay read whole: its header, its frames, its state hashes and, when the run ended normally, its summary line.</summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, FrameInput[] frames, List<ReplayCheckpoint> checkpoints, string? summary, long bytes)
    {
        Header = header;
        Frames = frames;
        Checkpoints = checkpoints;
        Summary = summary;
        Bytes = bytes;
    }

    public ReplayHeader Header { get; }

    public FrameInput[] Frames { get; }

    public List<ReplayCheckpoint> Checkpoints { get; }

    /// <summary>The summary line the recorded run ended with; null when it did not end normally (killed, crashed).</summary>
    public string? Summary { get; }

    public bool IsComplete => Summary != null;

    public long Bytes { get; }

    /// <summary>Reads <paramref name="path"/>; a file that is not a replay, or one from an unknown format, throws <see cref="InvalidDataException"/> saying why.</summary>
    public static ReplayFile Load(string path) => Parse(File.ReadAllBytes(path));

    public static ReplayFile Parse(byte[] bytes)
    {
        var cursor = new ReplayCursor(bytes);
        ReplayHeader header;
        try
        {
            if (!cursor.ReadBytes(ReplayFormat.Magic.Length).SequenceEqual(ReplayFormat.Magic))
                throw new InvalidDataException("not a Bowline replay (its first bytes are not BOWLREPL)");
            int version = cursor.ReadInt();
            if (version != ReplayFormat.Version)
                throw new InvalidDataException($"replay format {version}, this game reads format {ReplayFormat.Version}");
            int length = cursor.ReadInt(ReplayFormat.MaxHeaderBytes);
            header = JsonSerializer.Deserialize(cursor.ReadBytes(length), ReplayHeaderJsonContext.Default.ReplayHeader)
                ?? throw new InvalidDataException("its header is empty");
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the file ends inside its header");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("its header is not valid: " + e.Message);
        }

        header.Settings ??= new List<ReplaySetting>();
        header.ContentFiles ??= new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (header.Settings.Any(s => s == null || s.Key == null))
            throw new InvalidDataException("its stored values are not valid (a value without a key)");
        if (ReplaySetting.HashOf(header.Settings) != header.SettingsHash)
            throw new InvalidDataException("its stored values do not match their hash (the file was changed or damaged)");

        var frames = new List<FrameInput>(Math.Max(16, (bytes.Length - cursor.Position) / 2));
        var checkpoints = new List<ReplayCheckpoint>();
        string? summary = null;
        FrameInput previous = default;
        // A killed run's file may end inside its last record: everything before it counts.
        try
        {
            while (!cursor.AtEnd && summary == null)
            {
                byte tag = cursor.ReadByte();
                if (tag == ReplayFormat.CheckpointTag)
                    checkpoints.Add(ReadCheckpoint(ref cursor));
                else if (tag == ReplayFormat.EndTag)
                    summary = Encoding.UTF8.GetString(cursor.ReadBytes(cursor.ReadInt(bytes.Length)));
                else if (tag < 0x80)
                {
                    previous = FrameCodec.Read(ref cursor, tag, previous);
                    frames.Add(previous);
                }
                else
                    throw new InvalidDataException($"an unknown record 0x{tag:x2} at byte {cursor.Position - 1}");
            }
        }
        catch (EndOfStreamException)
        {
        }

        return new ReplayFile(header, frames.ToArray(), checkpoints, summary, bytes.Length);
    }

    private static int CountWithin(ref ReplayCursor cursor, int bytesEach)
    {
        ulong count = cursor.ReadVarint();
        if (count > (ulong)(cursor.Remaining / bytesEach))
            throw new EndOfStreamException();
        return (int)count;
    }

    private static ReplayCheckpoint ReadCheckpoint(ref ReplayCursor cursor)
    {
        int frame = cursor.ReadInt();
        // A count larger than the bytes left means the file ends inside this record (or is
        // damaged there): either way the frames before it are what there is, and no huge array is made.
        int changedCount = CountWithin(ref cursor, 5);
        var changed = new (int, uint)[changedCount];
        int id = -1;
        for (int i = 0; i < changedCount; i++)
        {
            id += cursor.ReadInt();
            changed[i] = (id, cursor.ReadUInt32());
        }

        int removedCount = CountWithin(ref cursor, 1);
        var removed = new int[removedCount];
        id = -1;
        for (int i = 0; i < removedCount; i++)
        {
            id += cursor.ReadInt();
            removed[i] = id;
        }

        return new ReplayCheckpoint(frame, changed, removed);
    }
}
