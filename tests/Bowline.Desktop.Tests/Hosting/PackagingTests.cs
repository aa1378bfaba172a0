/*
 * Checks what a packager relies on: the version the program prints, the PNG it writes and the look
 * of the painted icon. The first two run the built program through HostProcess.Run, while the icon
 * test calls GameIcon.Paint in the test process. The expected version is read from the
 * repository's build properties, so the tests must run from a folder somewhere below Bowline.sln.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Tests.Hosting;

public sealed partial class PackagingTests
{
    [Fact]
    public void VersionFlagPrintsTheVersionTheBuildPropertiesSet()
    {
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // A failed match gives an empty group instead of throwing, so the NotEmpty check below is
        // what catches a missing Version element.
        string expected = VersionProperty().Match(props).Groups[1].Value;

        (int code, string stdout, _) = HostProcess.Run(null, Array.Empty<string>(), new[] { "--version" }, TimeSpan.FromMinutes(1));

        Assert.Equal(0, code);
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
            // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
            // type, which puts the big-endian width at byte 16 and the height at byte 20.
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Equal(GameIcon.DefaultSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(GameIcon.DefaultSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }
        finally
        {
            // Deleting a file that does not exist does not throw, so a run that wrote nothing
            // still fails with its own message.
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
            // Four bytes per pixel in rows of 64: i = 12 gives (768 + 12) * 4 = 3120.
            int p = (i * 64 + i) * 4;
            colours.Add((icon.Pixels[p], icon.Pixels[p + 1], icon.Pixels[p + 2]));
        }

        Assert.True(colours.Count >= 3, $"only {colours.Count} colours on the diagonal");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder towards the drive root and stops at the first folder
        // holding the solution file.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bowline.sln")))
                return d.FullName;
        }

        throw new DirectoryNotFoundException("Bowline.sln is not above the test folder.");
    }

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionProperty();
}
