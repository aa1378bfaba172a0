namespace Bowline.Game.Replays;

/// <summary>A growable byte buffer for replay records: varints, zig-zag deltas and raw 32-bit words.</summary>
public sealed class ReplayBuffer
{
    private byte[] _bytes;

    public ReplayBuffer(int capacity = 4096)
    {
        _bytes = new byte[capacity];
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void WriteByte(byte value)
    {
        Ensure(1);
        _bytes[Length++] = value;
    }

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _bytes[Length++] = (byte)value;
    }

    /// <summary>A signed number in few bytes when it is near zero.</summary>
    public void WriteSigned(long value) => WriteVarint((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>A float as the difference of its bits from the previous one: exact, and small for nearby values.</summary>
    public void WriteFloatDelta(float value, float previous) =>
        WriteSigned((long)BitConverter.SingleToInt32Bits(value) - BitConverter.SingleToInt32Bits(previous));

    public void WriteUInt32(uint value)
    {
        Ensure(4);
        _bytes[Length++] = (byte)value;
        _bytes[Length++] = (byte)(value >> 8);
        _bytes[Length++] = (byte)(value >> 16);
        _bytes[Length++] = (byte)(value >> 24);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (Length + more <= _bytes.Length)
            return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
    }
}
