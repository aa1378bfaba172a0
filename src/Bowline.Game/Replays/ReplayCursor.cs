/*
 * Decodes replay bytes front to back over a span it does not copy, each read moving Position past
 * what it took. ReadInt, ReadSigned and ReadFloatDelta all rest on ReadVarint, which takes its
 * bytes from ReadByte. Nothing in the bytes names their type, so reads must follow the order of
 * the writes. As a mutable struct it is passed by ref, or a callee would advance only its own
 * copy.
 */
namespace Bowline.Game.Replays;

/// <summary>Reads what a <see cref="ReplayBuffer"/> wrote; running past the end throws <see cref="EndOfStreamException"/>.</summary>
public ref struct ReplayCursor
{
    private readonly ReadOnlySpan<byte> _bytes;

    public ReplayCursor(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        Position = 0;
    }

    public int Position { get; set; }

    public readonly bool AtEnd => Position >= _bytes.Length;

    public readonly int Remaining => Math.Max(0, _bytes.Length - Position);

    public byte ReadByte()
    {
        if (Position >= _bytes.Length)
            throw new EndOfStreamException();
        return _bytes[Position++];
    }

    public ulong ReadVarint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            // Low seven bits come first: 0xAC 0x02 gives 0x2C + (2 << 7) = 300.
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }

        throw new InvalidDataException("a number runs on for more than ten bytes");
    }

    public int ReadInt(int max = int.MaxValue)
    {
        ulong v = ReadVarint();
        if (v > (ulong)max)
            throw new InvalidDataException($"a count of {v} is larger than {max}");
        return (int)v;
    }

    public long ReadSigned()
    {
        ulong v = ReadVarint();
        // The low bit carries the sign: 0, 1, 2, 3 decode to 0, -1, 1, -2.
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>
    /// Exact only if previous has the same bits the writer subtracted.
    /// </summary>
    public float ReadFloatDelta(float previous) =>
        BitConverter.Int32BitsToSingle((int)(BitConverter.SingleToInt32Bits(previous) + ReadSigned()));

    public uint ReadUInt32()
    {
        if (Position + 4 > _bytes.Length)
            throw new EndOfStreamException();
        uint v = (uint)(_bytes[Position] | (_bytes[Position + 1] << 8) | (_bytes[Position + 2] << 16) | (_bytes[Position + 3] << 24));
        Position += 4;
        return v;
    }

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0 || Position + count > _bytes.Length)
            throw new EndOfStreamException();
        ReadOnlySpan<byte> s = _bytes.Slice(Position, count);
        Position += count;
        return s;
    }
}
