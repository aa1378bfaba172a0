/*
 * Finds the values of two named symbols by walking an ELF image's section headers to its symbol
 * table, then comparing each entry's name. The path overload reads the whole file and passes the
 * bytes to the span overload, which does the parsing through two bounds-checking helpers.
 * MouseButtonHook uses the distance between the two values to turn the loaded address of an
 * exported function into that of one not exported: with values 0x1000 and 0x1800, the second lies
 * 0x800 past the first.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bowline.Desktop.Input;

/// <summary>Looks up symbol values in a 64-bit little-endian ELF file's full symbol table (local symbols included).</summary>
public static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    /// <summary>Both symbols' values from the file's symbol table; false when the file has no such table or either name.</summary>
    public static bool TryFind(string path, string first, string second, out ulong firstValue, out ulong secondValue)
    {
        byte[] b = File.ReadAllBytes(path);
        return TryFind(b, first, second, out firstValue, out secondValue);
    }

    /// <summary>
    /// Use the outputs only on true: when just one name is found, its value stays set although the
    /// result is false.
    /// </summary>
    public static bool TryFind(ReadOnlySpan<byte> b, string first, string second, out ulong firstValue, out ulong secondValue)
    {
        firstValue = secondValue = 0;
        bool foundFirst = false, foundSecond = false;
        // Byte 4 being 2 means 64-bit and byte 5 being 1 little-endian; the 64-byte minimum also
        // covers the fixed header reads below.
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
            return false;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        byte[] firstName = Encoding.ASCII.GetBytes(first);
        byte[] secondName = Encoding.ASCII.GetBytes(second);
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = Slice(b, sectionsAt + (ulong)(i * sectionSize), 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
                continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            // The link field is the index of the section holding this table's names.
            ReadOnlySpan<byte> strings = Slice(b, sectionsAt + (ulong)(link * sectionSize), 64);
            // An entry is read as 24 bytes; this check also keeps the division below from dividing
            // by zero.
            if (strings.IsEmpty || entrySize < 24)
                return false;
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (ulong s = 0; s < size / entrySize; s++)
            {
                ReadOnlySpan<byte> symbol = Slice(b, offset + s * entrySize, 24);
                if (symbol.IsEmpty)
                    return false;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                ReadOnlySpan<byte> name = NameAt(b, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (!foundFirst && name.SequenceEqual(firstName))
                {
                    firstValue = value;
                    // A zero value doesn't count as found, so a later entry of the same name can
                    // still supply it.
                    foundFirst = value != 0;
                }
                else if (!foundSecond && name.SequenceEqual(secondName))
                {
                    secondValue = value;
                    foundSecond = value != 0;
                }

                if (foundFirst && foundSecond)
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Compares as ulong before narrowing, so an offset of 5 GB gives an empty span, not a
    /// truncated index.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> b, ulong at, int length) =>
        at + (ulong)length <= (ulong)b.Length ? b.Slice((int)at, length) : ReadOnlySpan<byte>.Empty;

    /// <summary>
    /// A name without a terminating zero byte comes back empty, so it matches no non-empty name.
    /// </summary>
    private static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> b, ulong at)
    {
        if (at >= (ulong)b.Length)
            return ReadOnlySpan<byte>.Empty;
        ReadOnlySpan<byte> rest = b[(int)at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? ReadOnlySpan<byte>.Empty : rest[..end];
    }
}
