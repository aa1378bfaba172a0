/*
 * Paints the game icon at the sizes each desktop expects and packs the results into PNG, ICO and
 * ICNS files. Write picks the output from the path and is where files are written; Ico, Icns and
 * Png just return bytes. Both containers hold complete PNG files, so everything goes through Png,
 * which builds its file from checksummed chunks. Byte order differs by format: ICO fields are
 * little-endian, PNG and ICNS fields big-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// The painted icon in the files each desktop's packaging wants: PNG (Linux launchers, at
/// 16–512 px), ICO (the Windows executable, 16–256 px) and ICNS (the macOS bundle, 16–1024 px).
/// Written by our own small encoders so the same build writes the same bytes every time.
/// </summary>
public static class IconFiles
{
    public static readonly int[] LinuxSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // The bundle's icon types and the pixel size each holds (the @2x types hold twice their point size).
    private static readonly (string Type, int Size)[] MacEntries =
    {
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64),
        ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>
    /// Writes by what <paramref name="path"/> names: an existing folder gets every file below
    /// (bowline-N.png for each Linux size, bowline.ico, bowline.icns); else the extension decides.
    /// </summary>
    public static void Write(string path)
    {
        if (Directory.Exists(path))
        {
            foreach (int size in LinuxSizes)
                File.WriteAllBytes(Path.Combine(path, $"bowline-{size}.png"), Png(GameIcon.Paint(size)));
            File.WriteAllBytes(Path.Combine(path, "bowline.ico"), Ico());
            File.WriteAllBytes(Path.Combine(path, "bowline.icns"), Icns());
            return;
        }

        // The extension is matched without regard to case, and anything unrecognised, or no
        // extension at all, yields a PNG at the default size.
        byte[] bytes = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ico" => Ico(),
            ".icns" => Icns(),
            _ => Png(GameIcon.Paint(GameIcon.DefaultSize)),
        };
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] Ico()
    {
        var images = new List<byte[]>();
        foreach (int size in WindowsSizes)
            images.Add(Png(GameIcon.Paint(size)));
        using var s = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        s.Write(header);
        // Image data starts after the 6-byte header and one 16-byte entry per image: with seven
        // sizes the first PNG sits at 6 + 16 * 7 = 118. Each entry then advances the offset by its
        // image's length, so the images must be written in the same order as the entries.
        int offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            int size = WindowsSizes[i];
            entry.Clear();
            // Width and height have one byte each, and the format reads 0 as 256; a plain cast of
            // 256 would also wrap to 0, but this states it.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            // One colour plane and 32 bits per pixel, matching the RGBA that Png writes.
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            s.Write(entry);
            offset += images[i].Length;
        }

        foreach (byte[] image in images)
            s.Write(image);
        return s.ToArray();
    }

    public static byte[] Icns()
    {
        // Several types share a pixel size, so the eleven entries need only seven paintings.
        var cache = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach ((string type, int size) in MacEntries)
        {
            if (!cache.TryGetValue(size, out byte[]? png))
                cache[size] = png = Png(GameIcon.Paint(size));
            // An ICNS length counts its own 8-byte header, unlike a PNG chunk's, which counts the
            // data alone.
            WriteType(head, type, png.Length + 8);
            body.Write(head);
            body.Write(png);
        }

        // The file header carries the total length, so the body is assembled first.
        using var s = new MemoryStream();
        WriteType(head, "icns", (int)body.Length + 8);
        s.Write(head);
        body.WriteTo(s);
        return s.ToArray();
    }

    private static void WriteType(Span<byte> head, string type, int length)
    {
        for (int i = 0; i < 4; i++)
            head[i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(head[4..], length);
    }

    /// <summary>An 8-bit RGBA PNG of the texture (rows top to bottom, as the texture holds them).</summary>
    public static byte[] Png(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row is one filter byte plus four bytes per pixel: a 16-pixel-wide row takes 65
        // bytes, and 16 such rows take 1040.
        byte[] raw = new byte[h * ((w * 4) + 1)];
        for (int y = 0; y < h; y++)
        {
            int row = y * ((w * 4) + 1);
            // Filter type 0 means the row is stored unfiltered.
            raw[row] = 0;
            Buffer.BlockCopy(texture.Pixels, y * w * 4, raw, row + 1, w * 4);
        }

        byte[] compressed;
        using (var z = new MemoryStream())
        {
            // Disposing the zlib stream writes its final block and checksum, so this must happen
            // before ToArray; leaveOpen keeps the memory stream usable afterwards.
            using (var zlib = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
                zlib.Write(raw);
            compressed = z.ToArray();
        }

        using var s = new MemoryStream();
        s.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, then colour type 6 for RGBA. The remaining three bytes stay 0:
        // standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(s, "IHDR", ihdr);
        Chunk(s, "IDAT", compressed);
        Chunk(s, "IEND", Array.Empty<byte>());
        return s.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
            head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length. The running value passes
        // from one call to the next and is inverted once, at the end.
        uint crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Works out the effect of one byte on the CRC in advance, low bit first, with the
            // bit-reversed CRC-32 polynomial.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }

    /// <summary>
    /// Continues from the given state without the initial or final inversion, so the caller can
    /// feed data in pieces; empty data returns the state unchanged.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
