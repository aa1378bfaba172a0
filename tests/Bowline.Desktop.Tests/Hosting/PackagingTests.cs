/*
 * Checks what a release is packaged from: the version the executable prints, the icon it draws,
 * and the PNG, ICO and ICNS files made from that icon. The --version and --write-icon flags are
 * tested by running the executable through HostProcess, while the drawing and the file formats are
 * tested in-process. The formats are read byte by byte at their fixed offsets, so the tests do not
 * depend on an image decoder.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Bowline.Desktop.Hosting;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Tests.Hosting;

public sealed partial class PackagingTests
{
    [Fact]
    public void VersionFlagPrintsTheVersionTheBuildPropertiesSet()
    {
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        string expected = VersionProperty().Match(props).Groups[1].Value;

        (int code, string stdout, _) = HostProcess.Run(null, Array.Empty<string>(), new[] { "--version" }, TimeSpan.FromMinutes(1));

        Assert.Equal(0, code);
        // A failed match yields an empty group rather than an exception, so this catches a props
        // file without a plain Version element.
        Assert.NotEmpty(expected);
        Assert.Equal($"bowline {expected}", stdout.Trim());
    }

    [Fact]
    public void WriteIconWritesAPngOfTheIconSize()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bowline-icon-{Guid.NewGuid():N}.png");
        try
        {
            (int code, _, string stderr) = HostProcess.Run(null, Array.Empty<string>(), new[] { "--write-icon", path }, TimeSpan.FromMinutes(1));

            Assert.True(code == 0, stderr);
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // Width and height open the IHDR data: 8 signature bytes, 4 of length and 4 of type
            // put the width at 16 and the height at 20, both big-endian.
            Assert.Equal(GameIcon.DefaultSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(GameIcon.DefaultSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }
        finally
        {
            // Delete accepts a missing file, so this does not hide a failure that came before the
            // icon was written.
            File.Delete(path);
        }
    }

    [Fact]
    public void IconIsAnOpaqueTileWithTransparentCornersAndADrawingOnIt()
    {
        Texture icon = GameIcon.Paint(64);

        Assert.Equal(0f, icon.GetPixel(0, 0).A, 2);
        Assert.Equal(0f, icon.GetPixel(63, 63).A, 2);
        Assert.Equal(1f, icon.GetPixel(32, 32).A, 2);
        // The bow and arrow differ from the plain tile colour somewhere along the diagonal.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int i = 12; i < 52; i++)
        {
            // Four bytes a pixel, row by row: pixel (12, 12) starts at (12 * 64 + 12) * 4 = 3120.
            // The fourth byte, alpha, is left out of the colour.
            int p = (i * 64 + i) * 4;
            colours.Add((icon.Pixels[p], icon.Pixels[p + 1], icon.Pixels[p + 2]));
        }

        Assert.True(colours.Count >= 3, $"only {colours.Count} colours on the diagonal");
    }

    [Fact]
    public void IcoAndIcnsHoldEveryIconSizeAsPngImages()
    {
        byte[] ico = IconFiles.Ico();
        // An ICO file opens with a 6-byte header whose last two bytes are the image count; 16-byte
        // entries follow, in the order of WindowsSizes.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.WindowsSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is a single byte and cannot hold 256, so the format writes that size as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.WindowsSizes[i], size);
            // Reads the width from the PNG the entry points to, which ties the offset and the
            // stated size to the actual image.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan(offset + 16)));
            Assert.True(offset + length <= ico.Length);
        }

        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        // A block is a 4-byte type, a 4-byte length and a PNG. The length includes those 8 bytes,
        // so adding it lands on the next block, and the PNG's width is at 8 + 16.
        for (int pos = 8; pos < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, pos, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            sizes[type] = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 8 + 16));
            pos += length;
        }

        Assert.Equal(16, sizes["icp4"]);
        Assert.Equal(512, sizes["ic09"]);
        Assert.Equal(1024, sizes["ic10"]);
        // The type code fixes the pixel size: ic12 is the 32-point icon at double scale, hence 64.
        Assert.Equal(64, sizes["ic12"]);
    }

    [Fact]
    public void PngWriterIsRepeatableAndKeepsThePixels()
    {
        Texture t = GameIcon.Paint(32);
        byte[] a = IconFiles.Png(t), b = IconFiles.Png(GameIcon.Paint(32));
        Assert.Equal(a, b);
        // The image data inflates back to the texture's rows, each behind its filter byte.
        int idat = a.AsSpan().IndexOf("IDAT"u8);
        // A chunk's length stands 4 bytes before its type name and its data 4 bytes after the
        // name's start. Only the first IDAT is read, so the check relies on the writer putting all
        // image data into one chunk.
        int length = BinaryPrimitives.ReadInt32BigEndian(a.AsSpan(idat - 4));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(a, idat + 4, length), System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        Assert.Equal(32 * ((32 * 4) + 1), rows.Length);
        // Row 5 starts at byte 640 of the texture and, with 129 bytes a row, at 646 in the
        // inflated data once its filter byte is skipped. The bytes match only if the row is stored
        // unfiltered.
        Assert.Equal(t.Pixels.AsSpan(5 * 32 * 4, 32 * 4).ToArray(), rows.AsSpan((5 * 129) + 1, 128).ToArray());
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bowline.sln")))
                return d.FullName;
        }

        throw new DirectoryNotFoundException("Bowline.sln is not above the test folder.");
    }

    /// <summary>
    /// Captures the text of the first Version element that has no attributes. The regex source
    /// generator supplies the method's body at build time.
    /// </summary>
    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionProperty();
}
