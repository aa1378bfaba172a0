using System.Buffers;
using System.Text.Unicode;

namespace Bowline.Engine.Services;

/// <summary>Where bytes stop being UTF-8, so a file or a server's answer is refused with the offset of its first bad byte.</summary>
public static class Utf8Check
{
    /// <summary>The offset of the first byte that is not part of a valid UTF-8 sequence, or -1 when all are.</summary>
    public static int FirstInvalidByte(ReadOnlySpan<byte> data)
    {
        if (Utf8.IsValid(data))
            return -1;
        Span<char> scratch = stackalloc char[256];
        int offset = 0;
        while (offset < data.Length)
        {
            OperationStatus status = Utf8.ToUtf16(data[offset..], scratch, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            if (status is OperationStatus.InvalidData or OperationStatus.NeedMoreData)
                return offset + read;
            offset += read;
        }

        return data.Length - 1;
    }

    /// <summary>"invalid byte 0xE9 at offset 42" for the first bad byte, or null when the bytes are UTF-8.</summary>
    public static string? Describe(ReadOnlySpan<byte> data)
    {
        int at = FirstInvalidByte(data);
        return at < 0 ? null : $"invalid byte 0x{data[at]:X2} at offset {at}";
    }
}
