/*
 * Exercises the settings stores by writing through one instance and then checking what another
 * instance, or a plain SQLite connection, finds in the same file. Most tests work in a temporary
 * directory of their own, and the order of disposal matters: a store is closed before its
 * successor opens, except where the test is about reading while the writer is still open. One
 * logger is usually shared by the stores of a test, so its warning count accumulates across
 * reopenings and shows whether a later open complained again. The last test applies the same type
 * rules to the store that has no file.
 */
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Microsoft.Data.Sqlite;

namespace Bowline.Engine.Tests.Services;

public class SqliteSettingsStoreTests
{
    /// <summary>
    /// Runs SQLite's own consistency check over the database file and returns its answer, which is
    /// the single text "ok" when no damage is found. Opening read-only means the check cannot
    /// create a missing file and then report the empty one as sound.
    /// </summary>
    private static string IntegrityCheck(string file)
    {
        // Pooling is off so that disposing the connection really closes the file handle; a pooled
        // handle could keep the file locked when the temporary directory is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        return (string)command.ExecuteScalar()!;
    }

    [Fact]
    public void ValuesSurviveReopeningTheSameFile()
    {
        using var dir = new TempDirectory();
        var logger = new Logger();
        // The inner block disposes the store before the next one opens, so the values read later
        // must have come from the file and not from this instance's memory.
        using (var store = new SqliteSettingsStore(dir.Path, logger))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("LinearLevelIndex", 7);
            // Writing the same key twice checks that the second value replaces the first: the
            // reopened store has to answer 8, not 7.
            store.SetInt("LinearLevelIndex", 8);
            store.SetFloat("Volume", 0.25f);
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
            // The smallest int is the edge of the range and shows that sign and full width survive
            // storage.
            store.SetInt("Negative", int.MinValue);
        }

        using (var reopened = new SqliteSettingsStore(dir.Path, logger))
        {
            Assert.Equal(8, reopened.GetInt("LinearLevelIndex"));
            Assert.Equal(0.25f, reopened.GetFloat("Volume"));
            Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
            Assert.False(reopened.HasKey("Gone"));
            Assert.Equal(42, reopened.GetInt("Missing", 42));
            reopened.DeleteAll();
        }

        // A third opening is needed to prove that DeleteAll reached the file; asking the instance
        // that did the deleting would prove only its own view.
        using (var cleared = new SqliteSettingsStore(dir.Path, logger))
            Assert.False(cleared.HasKey("LinearLevelIndex"));

        Assert.Equal("ok", IntegrityCheck(Path.Combine(dir.Path, SqliteSettingsStore.FileName)));
        Assert.Equal(0, logger.WarningCount);
    }

    [Fact]
    public void EveryWriteIsCommittedBeforeTheStoreCloses()
    {
        // Once flushed, a second reader sees each value while the writer is still open, which is
        // what a killed process leaves behind; the commits come from the writer thread, not the caller's.
        using var dir = new TempDirectory();
        var logger = new Logger();
        using var writer = new SqliteSettingsStore(dir.Path, logger);
        var committed = new List<(string, double)>();
        int callerThread = Environment.CurrentManagedThreadId;
        // Starts out as the caller's id, so the later inequality fails both when the commit runs
        // on this thread and when the event is not raised at all.
        int committingThread = callerThread;
        writer.OnCommitted += (k, v) =>
        {
            committingThread = Environment.CurrentManagedThreadId;
            committed.Add((k, v));
        };
        writer.SetInt("MainWallet", 1234);
        writer.SetFloat("Pitch", 1.5f);
        // Flush has to succeed before anything below is read. It waits for the queued writes, and
        // so also makes the two variables filled by the handler ready to inspect.
        Assert.True(writer.Flush());
        Assert.NotEqual(callerThread, committingThread);

        using var reader = new SqliteSettingsStore(dir.Path, logger);
        Assert.Equal(1234, reader.GetInt("MainWallet"));
        Assert.Equal(1.5f, reader.GetFloat("Pitch"));
        // The event reports ints and floats alike as double and in the order of the writes. 1.5 is
        // exact in binary, so no tolerance is needed.
        Assert.Equal(new[] { ("MainWallet", 1234d), ("Pitch", 1.5d) }, committed);

        using var connection = new SqliteConnection($"Data Source={writer.FilePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        // Write-ahead logging is what lets the second store read above while the first still holds
        // the file open.
        Assert.Equal("wal", (string)command.ExecuteScalar()!);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("wrong-schema")]
    public void UnreadableFileIsSetAsideAndAFreshStoreStarts(string kind)
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, SqliteSettingsStore.FileName);
        if (kind == "garbage")
        {
            // The fixed seed makes the same 4096 bytes on each run with a given runtime. A short
            // "-wal" companion is written too, because it has to be moved together with the
            // database it belongs to.
            var bytes = new byte[4096];
            new Random(3).NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
            File.WriteAllBytes(file + "-wal", bytes[..100]);
        }
        else
        {
            using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // A sound SQLite file whose table has the expected name but other columns, so the
            // failure comes from the schema and not from the file format.
            command.CommandText = "CREATE TABLE settings(name TEXT, payload BLOB); INSERT INTO settings VALUES ('a', x'00');";
            command.ExecuteNonQuery();
        }

        // Taken before the store opens, so the comparison below shows that the old content was
        // kept byte for byte under its new name.
        byte[] original = File.ReadAllBytes(file);
        var logger = new Logger();
        using (var store = new SqliteSettingsStore(dir.Path, logger))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.SetAsidePath);
            Assert.Matches(@"settings\.db\.corrupt-\d{8}T\d{6}Z$", store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
            if (kind == "garbage")
                Assert.True(File.Exists(store.SetAsidePath + "-wal"));
            // One warning covers the whole event and names both the old path and the new one, so a
            // user can find the file again.
            Assert.Equal(1, logger.WarningCount);
            Assert.True(logger.Contains(LogLevel.Warning, file));
            Assert.True(logger.Contains(LogLevel.Warning, store.SetAsidePath!));

            store.SetInt("LinearLevelIndex", 3);
        }

        // The second opening must find the fresh file readable: the value is there, and the count
        // stays at 1 because nothing was set aside again.
        using var fresh = new SqliteSettingsStore(dir.Path, logger);
        Assert.Equal(3, fresh.GetInt("LinearLevelIndex"));
        Assert.Equal("ok", IntegrityCheck(file));
        Assert.Equal(1, logger.WarningCount);
    }

    [Fact]
    public void ReadingTheOtherTypeOrAHostileValueGivesTheDefaultWithAWarning()
    {
        using var dir = new TempDirectory();
        var logger = new Logger();
        using (var store = new SqliteSettingsStore(dir.Path, logger))
        {
            store.SetFloat("AFloat", 2.5f);
            store.SetInt("AnInt", 5);
        }

        string file = Path.Combine(dir.Path, SqliteSettingsStore.FileName);
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Rows that the store's setters could not have written: text where a number belongs,
            // 99999999999, which is beyond int.MaxValue (2147483647), and a kind of 7. They go in
            // through plain SQL while no store is open.
            command.CommandText = "INSERT INTO settings VALUES ('Text', 0, 'hello'), ('Huge', 0, 99999999999), ('OddKind', 7, 1);";
            command.ExecuteNonQuery();
        }

        using var reopened = new SqliteSettingsStore(dir.Path, logger);
        // Checked before any Get call, so the three warnings come from opening the file. The reads
        // below add their own.
        Assert.Equal(3, logger.WarningCount); // the three hostile rows, each named
        Assert.True(logger.Contains(LogLevel.Warning, "'Huge'"));
        Assert.Equal(-1, reopened.GetInt("Text", -1));

        // The key exists but holds a float, so the int read falls back to the caller's default of
        // 9 instead of converting 2.5.
        Assert.Equal(9, reopened.GetInt("AFloat", 9));
        Assert.True(logger.Contains(LogLevel.Warning, "'AFloat'"));
        Assert.Equal(0.5f, reopened.GetFloat("AnInt", 0.5f));
        Assert.True(logger.Contains(LogLevel.Warning, "'AnInt'"));
        // A read of the wrong type must leave the stored value alone, so the float is still there
        // for a caller who asks correctly.
        Assert.Equal(2.5f, reopened.GetFloat("AFloat"));
    }

    [Fact]
    public void InMemoryStoreFollowsTheSameRules()
    {
        var logger = new Logger();
        var store = new InMemorySettingsStore(logger);
        store.SetInt("A", 1);
        store.SetFloat("B", 2f);
        Assert.Equal(1, store.GetInt("A"));
        // B holds a float, so the int read gives the default 7 and logs the one warning counted
        // below.
        Assert.Equal(7, store.GetInt("B", 7));
        Assert.Equal(1, logger.WarningCount);
        store.DeleteAll();
        Assert.False(store.HasKey("A"));
    }
}
