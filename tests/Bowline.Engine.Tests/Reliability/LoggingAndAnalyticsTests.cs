/*
 * Checks that output failures stay inside the logger and that the analytics client copes with an
 * unfinished last line. A nested writer that throws on writing takes the place of the log file in
 * one test and of the console in another. The analytics test uses a real file in a temporary
 * directory and reads it back split at newlines.
 */
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Engine.Tests.Services;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>Nothing on the logging path throws, and a torn analytics line never swallows the next event.</summary>
public sealed class LoggingAndAnalyticsTests
{
    [Fact]
    public void ALogFileThatFailsIsOneLineOnStandardErrorAndLoggingGoesOn()
    {
        var console = new StringWriter();
        var logger = new Logger(console);
        // Only the file writer fails; the console is a working StringWriter, so the failure report
        // and later messages can be read from it.
        logger.OpenWriter(new FullDiskWriter(), "bowline.log");

        for (int i = 0; i < 100; i++)
            logger.Warning("warning " + i);
        logger.Error("still logged");
        logger.CloseFile();

        Assert.Equal(100, logger.WarningCount);
        Assert.Equal(1, logger.ErrorCount);
        string[] lines = console.ToString().Split('\n');
        // 101 messages meet the failing writer, yet the failure may be reported only once.
        Assert.Single(lines, l => l.Contains("Cannot write the log file bowline.log", StringComparison.Ordinal) && l.Contains("No space left", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("still logged", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenConsoleDoesNotThrowEither()
    {
        var logger = new Logger(new FullDiskWriter());
        logger.Warning("nowhere to go");
        Assert.Equal(1, logger.WarningCount);
    }

    [Fact]
    public void AnEventAfterATornLineStartsOnALineOfItsOwn()
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, JsonLinesAnalyticsClient.FileName);
        // The text stops inside a property name and has no newline, so an event simply appended
        // would be glued to it.
        File.WriteAllText(file, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"level_started\",\"lev");
        var client = new JsonLinesAnalyticsClient(dir.Path, new Logger());
        client.LevelCompleted(4, new Dictionary<string, int> { ["LevelUniqueID"] = 4 });
        client.LevelStarted(5, new Dictionary<string, int> { ["LevelUniqueID"] = 5 });

        string[] lines = File.ReadAllText(file).Split('\n');
        // The torn line, two events and the empty piece after the last newline make 4.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("\"lev", lines[0]);
        Assert.StartsWith("{\"time\"", lines[1]);
        Assert.Contains("\"level_completed\"", lines[1]);
        Assert.Contains("\"level_started\"", lines[2]);
        Assert.Equal("", lines[3]);
    }

    /// <summary>A writer on a disk with no space left.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base TextWriter sends its other Write overloads through this one by default, so they
        /// fail as well.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
