/*
 * Writes through a logger to a file in a temporary folder and then reads the folder back. One test
 * overfills the log across several starts to check rotation, and the other checks which messages
 * reach the file and which are counted as warnings.
 */
using Bowline.Engine.Logging;

namespace Bowline.Engine.Tests.Services;

public sealed class LogFileTests
{
    [Fact]
    public void TheLogRotatesKeepingAFewBoundedFiles()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "bowline.log");
        string line = new('x', 1000);
        // Five starts that each write a little over the rotation size.
        for (int start = 0; start < 5; start++)
        {
            using var logger = new Logger();
            logger.OpenFile(path);
            logger.Note($"start {start}");
            // At 1000 characters a line this passes RotateBytes within a single start, so five
            // starts cause more rotations than the three old files that are kept.
            for (int i = 0; i < (Logger.RotateBytes / 1000) + 10; i++)
                logger.Warning(line);
        }

        string[] files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(new[] { "bowline.log", "bowline.log.1", "bowline.log.2", "bowline.log.3" }, files);
        // The extra 2000 bytes leave room for the line that carries a file past the limit.
        foreach (string f in files)
            Assert.True(new FileInfo(Path.Combine(dir.Path, f)).Length <= Logger.RotateBytes + 2000, $"{f} grew past the bound");
        // Rotation happens partway through a start, so the last start's note may already have
        // moved to the first old file.
        Assert.Contains("start 4", File.ReadAllText(Path.Combine(dir.Path, "bowline.log.1")) + File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void NotesReachTheFileWithoutCountingAsWarnings()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "bowline.log");
        using var logger = new Logger();
        logger.OpenFile(path);

        logger.Note("Bowline 1.0.0 started");
        logger.Info("not kept in the file");
        // The file is closed before it is read, so nothing is still held by the writer.
        logger.CloseFile();

        string text = File.ReadAllText(path);
        Assert.Contains("[info] Bowline 1.0.0 started", text, StringComparison.Ordinal);
        Assert.DoesNotContain("not kept", text, StringComparison.Ordinal);
        Assert.Equal(0, logger.WarningCount);
    }
}
