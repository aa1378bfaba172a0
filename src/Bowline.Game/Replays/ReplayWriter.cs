using System.Text;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Composition;

namespace Bowline.Game.Replays;

/// <summary>
/// Records a run as the frame driver runs it: the header first, then one record per frame and a
/// state hash every <see cref="ReplayHeader.CheckpointInterval"/> frames. Records go to the file
/// whole, several times a second, so a run that is killed keeps every frame up to its last write.
/// </summary>
public sealed class ReplayWriter : IFrameTap, IDisposable
{
    /// <summary>Frames between two writes to the file: a quarter of a second at 60 frames a second, half at 30.</summary>
    public const int FlushEveryFrames = 15;

    private readonly FileStream _file;
    private readonly ReplayBuffer _buffer = new(16 * 1024);
    private readonly GameStateHasher _hasher = new();
    private readonly Dictionary<int, uint> _written = new();
    private readonly List<int> _ids = new();
    private readonly int _checkpointInterval;
    private FrameInput _previous;
    private int _framesSinceFlush;
    private bool _finished;

    private ReplayWriter(FileStream file, int checkpointInterval)
    {
        _file = file;
        _checkpointInterval = checkpointInterval;
    }

    public string Path => _file.Name;

    public int FramesWritten { get; private set; }

    /// <summary>Bytes in the file so far (after the last write).</summary>
    public long BytesWritten => _file.Length;

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header; IO faults are the caller's to report.</summary>
    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
        var writer = new ReplayWriter(file, Math.Max(1, header.CheckpointInterval));
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayHeaderJsonContext.Default.ReplayHeader);
        writer._buffer.Write(ReplayFormat.Magic);
        writer._buffer.WriteVarint(ReplayFormat.Version);
        writer._buffer.WriteVarint((uint)json.Length);
        writer._buffer.Write(json);
        writer.Flush();
        return writer;
    }

    public void InputReady(World world, float deltaTime)
    {
        if (_finished)
            return;
        FrameInput frame = FrameInput.Capture(world, deltaTime);
        FrameCodec.Write(_buffer, frame, _previous);
        _previous = frame;
        FramesWritten++;
    }

    public void Stepped(World world, int frame)
    {
        if (_finished)
            return;
        if (FramesWritten % _checkpointInterval == 0)
            WriteCheckpoint(world);
        if (++_framesSinceFlush >= FlushEveryFrames)
            Flush();
    }

    /// <summary>Closes the recording with the run's summary line; a recording without it ended with its process.</summary>
    public void Finish(string summary)
    {
        if (_finished)
            return;
        byte[] text = Encoding.UTF8.GetBytes(summary);
        _buffer.WriteByte(ReplayFormat.EndTag);
        _buffer.WriteVarint((uint)text.Length);
        _buffer.Write(text);
        Flush();
        _finished = true;
    }

    public void Flush()
    {
        if (_buffer.Length > 0)
        {
            _file.Write(_buffer.Span);
            _file.Flush();
            _buffer.Clear();
        }

        _framesSinceFlush = 0;
    }

    public void Dispose()
    {
        try
        {
            Flush();
        }
        finally
        {
            _file.Dispose();
        }
    }

    // Only the objects whose hash changed since the last checkpoint are written, and the ids of those gone.
    private void WriteCheckpoint(World world)
    {
        _hasher.Compute(world);
        _buffer.WriteByte(ReplayFormat.CheckpointTag);
        _buffer.WriteVarint((uint)FramesWritten);

        _ids.Clear();
        foreach (KeyValuePair<int, uint> pair in _hasher.Hashes)
        {
            if (!_written.TryGetValue(pair.Key, out uint old) || old != pair.Value)
                _ids.Add(pair.Key);
        }

        _ids.Sort();
        _buffer.WriteVarint((uint)_ids.Count);
        int last = -1;
        for (int i = 0; i < _ids.Count; i++)
        {
            int id = _ids[i];
            uint hash = _hasher.Hashes[id];
            _buffer.WriteVarint((uint)(id - last));
            _buffer.WriteUInt32(hash);
            _written[id] = hash;
            last = id;
        }

        _ids.Clear();
        foreach (KeyValuePair<int, uint> pair in _written)
        {
            if (!_hasher.Hashes.ContainsKey(pair.Key))
                _ids.Add(pair.Key);
        }

        _ids.Sort();
        _buffer.WriteVarint((uint)_ids.Count);
        last = -1;
        for (int i = 0; i < _ids.Count; i++)
        {
            _buffer.WriteVarint((uint)(_ids[i] - last));
            _written.Remove(_ids[i]);
            last = _ids[i];
        }
    }
}
