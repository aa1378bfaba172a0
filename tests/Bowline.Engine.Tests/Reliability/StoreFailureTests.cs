/*
 * Puts SqliteSettingsStore through locks, blocked side files, odd table layouts, full disks and
 * overlong paths. A test usually seeds a good save with SeedGoodSave, brings in the fault, opens a
 * store with a logger of its own, and closes it before a second store reads what really reached
 * the file. That order matters, because the getters of the first store also answer from memory and
 * so prove nothing about the disk. Apply and Remove set up and clear the named faults, and Sql
 * changes or queries the file behind the store's back.
 */
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Engine.Tests.Services;
using Microsoft.Data.Sqlite;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>
/// Failures of the settings file that are not corruption: the saved progress (level index 3,
/// balance 67) is read, nothing is set aside, the file is left as it was, one warning says that
/// progress is not being saved, and the next start after the fault has gone reads the same values.
/// </summary>
public sealed class StoreFailureTests
{
    /// <summary>
    /// Part of the warning's text, shared by the tests so that they look for the same message.
    /// </summary>
    private const string NotSaving = "Progress is not being saved";

    /// <summary>Each fault, also in folders whose names a file address would misread (a percent sign and two hex digits, '#', '?').</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "lock", "" }, { "wal-directory", "" }, { "shm-directory", "" }, { "required-extra-column", "" },
        { "wal-directory", "pct%41x" }, { "lock", "a #b?c%20d \u00fc" }, { "shm-directory", "%%" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultThatIsNotCorruptionKeepsTheSavedProgress(string fault, string folder)
    {
        using var root = new TempDirectory();
        // A row without a folder name works in the temporary root itself. The others get a
        // subfolder: read as a URI, "pct%41x" would turn into "pctAx" and the store would miss the
        // seeded file.
        var dir = new { Path = folder.Length == 0 ? root.Path : Directory.CreateDirectory(Path.Combine(root.Path, folder)).FullName };
        string file = Path.Combine(dir.Path, SqliteSettingsStore.FileName);
        SeedGoodSave(dir.Path);
        SqliteConnection? held = Apply(fault, file);
        // Taken after the fault is in place, because required-extra-column rewrites the table
        // itself. The later comparison then covers only what the store did.
        byte[] before = File.ReadAllBytes(file);

        var logger = new Logger();
        // The short busy timeout keeps the lock row quick, since that lock is held for the store's
        // whole life.
        using (var store = new SqliteSettingsStore(dir.Path, logger, busyTimeoutMs: 100))
        {
            Assert.Equal(3, store.GetInt("LinearLevelIndex"));
            Assert.Equal(67f, store.GetFloat("MainWallet"));
            // A path here would mean that the store had taken the file for a corrupt one and moved
            // it away.
            Assert.Null(store.SetAsidePath);
            Assert.False(store.IsPersistent);

            // Play goes on in memory.
            store.SetInt("LinearLevelIndex", 4);
            Assert.Equal(4, store.GetInt("LinearLevelIndex"));
            // Flushing with an unsaved change must neither throw nor touch the file; the byte
            // comparison below checks the latter.
            store.Flush();
        }

        // Released only after the store has closed, so the lock covers its closing writes too. The
        // open transaction was not committed and rolls back.
        held?.Dispose();
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, NotSaving));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(file));

        Remove(fault, file);
        // For required-extra-column the table is still the altered one, so this start has to read
        // the values from it again.
        using var next = new SqliteSettingsStore(dir.Path, new Logger());
        Assert.Equal(3, next.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, next.GetFloat("MainWallet"));
    }

    [Fact]
    public void ATableWithAnExtraColumnIsUsedAsItIs()
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, SqliteSettingsStore.FileName);
        SeedGoodSave(dir.Path);
        // The new column may be null, so an insert that names only the store's own columns still
        // works. That is the difference from the required-extra-column fault.
        Sql(file, "ALTER TABLE settings ADD COLUMN note TEXT;");

        var logger = new Logger();
        using (var store = new SqliteSettingsStore(dir.Path, logger))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(3, store.GetInt("LinearLevelIndex"));
            // No Flush follows: the 5 read below shows that disposing the store writes pending
            // changes.
            store.SetInt("LinearLevelIndex", 5);
        }

        // The same logger goes to both stores, so the final count of zero covers both starts.
        using var next = new SqliteSettingsStore(dir.Path, logger);
        Assert.Equal(5, next.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, next.GetFloat("MainWallet"));
        Assert.Equal(0, logger.WarningCount);
    }

    [Fact]
    public void ATableWithoutItsKeyConstraintIsMigratedInPlaceKeepingTheNewestRows()
    {
        using var dir = new TempDirectory();
        string file = Path.Combine(dir.Path, SqliteSettingsStore.FileName);
        // Without a primary key the table can hold LinearLevelIndex twice, first as 2 and then as
        // 3. The migration has to keep the later row, so 3 is the right answer.
        Sql(file,
            "CREATE TABLE settings(key TEXT, kind INTEGER, value);" +
            "INSERT INTO settings VALUES('LinearLevelIndex', 0, 2), ('MainWallet', 1, 67.0), ('LinearLevelIndex', 0, 3);");

        var logger = new Logger();
        using (var store = new SqliteSettingsStore(dir.Path, logger))
        {
            Assert.True(store.IsPersistent);
            Assert.Null(store.SetAsidePath);
            Assert.Equal(3, store.GetInt("LinearLevelIndex"));
            store.SetInt("LinearLevelIndex", 4);
            store.SetFloat("MainWallet", 70f);
        }

        using var next = new SqliteSettingsStore(dir.Path, logger);
        Assert.Equal(4, next.GetInt("LinearLevelIndex"));
        Assert.Equal(70f, next.GetFloat("MainWallet"));
        Assert.Equal(0, logger.WarningCount);
        // Three rows became two, one for each key, and the writes of 4 and 70 replaced rows
        // instead of adding some. SQLite integers arrive as long, hence 2L.
        Assert.Equal(2L, Sql(file, "SELECT COUNT(*) FROM settings;"));
    }

    [Fact]
    public void WritesFailingMidSessionWarnOnceAndKeepWhatWasCommitted()
    {
        // A size limit on the file is the full disk that CI can make without mounting anything.
        using var dir = new TempDirectory();
        SeedGoodSave(dir.Path);
        var logger = new Logger();
        // Taking the present page count as the limit means that the file cannot grow by a single
        // page, while pages it already has can still be rewritten.
        long pages = (long)Sql(Path.Combine(dir.Path, SqliteSettingsStore.FileName), "PRAGMA page_count;")!;
        // SQLite keeps max_page_count per connection and not in the file, so the store opened at
        // the end of the test is not limited.
        using (var store = new SqliteSettingsStore(dir.Path, logger, SqliteSettingsStore.DefaultBusyTimeoutMs, $"PRAGMA max_page_count={pages};"))
        {
            Assert.True(store.IsPersistent);
            // 400 keys of more than 200 characters come to over 80,000 bytes, far beyond the free
            // room in a small seeded file.
            for (int i = 0; i < 400; i++)
                store.SetFloat("Filler" + i + new string('x', 200), i);
            store.Flush();
            // These come after the failure. They must be visible in this session, yet the next
            // store has to find the committed 3 and 67, not 9 and 1.
            store.SetInt("LinearLevelIndex", 9);
            store.SetFloat("MainWallet", 1f);
            Assert.Equal(9, store.GetInt("LinearLevelIndex"));
            Assert.False(store.IsPersistent);
            Assert.Contains("full", store.NotSavingReason, StringComparison.OrdinalIgnoreCase);
        }

        // Counted after the store is closed, so a further failure while closing must not add a
        // second warning.
        Assert.Equal(1, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, NotSaving));
        using var next = new SqliteSettingsStore(dir.Path, new Logger());
        Assert.Equal(3, next.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, next.GetFloat("MainWallet"));
    }

    /// <summary>
    /// The same page limit as in the test above, but lifted while the store is open. Failed changes
    /// therefore have to stay queued in memory until a flush succeeds.
    /// </summary>
    [Fact]
    public void AFailedWriteIsRetriedAtTheNextFlushAndSavingResumesWithEveryChange()
    {
        using var dir = new TempDirectory();
        SeedGoodSave(dir.Path);
        var logger = new Logger();
        long pages = (long)Sql(Path.Combine(dir.Path, SqliteSettingsStore.FileName), "PRAGMA page_count;")!;
        using (var store = new SqliteSettingsStore(dir.Path, logger, SqliteSettingsStore.DefaultBusyTimeoutMs, $"PRAGMA max_page_count={pages};"))
        {
            for (int i = 0; i < 400; i++)
                store.SetFloat("Filler" + i + new string('x', 200), i);
            store.Flush();
            store.SetInt("LinearLevelIndex", 9);
            store.SetFloat("MainWallet", 134.4f);
            // Fails like the first flush. The two values set in between join the filler entries
            // that still wait to be written.
            store.Flush();
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.NotSaving);
            // NotSaving carries the short text meant for display and the folder concerned. Both it
            // and NotSavingReason go back to null once saving works.
            Assert.Equal("Database or disk is full", store.NotSaving!.Reason);
            Assert.Equal(dir.Path, store.NotSaving.Folder);

            // Space again: the next level's end writes everything memory holds.
            store.RunOnWritingConnection("PRAGMA max_page_count=1000000;");
            // The limit is gone, so this flush has to write the 400 filler entries and the two
            // later values together.
            store.Flush();
            Assert.True(store.IsPersistent);
            Assert.Null(store.NotSaving);
            Assert.Null(store.NotSavingReason);
            store.SetInt("LinearLevelIndex", 10);
        }

        // One warning when saving stopped and one when it resumed; the second failed flush adds
        // none.
        Assert.Equal(2, logger.WarningCount);
        Assert.True(logger.Contains(LogLevel.Warning, NotSaving));
        Assert.True(logger.Contains(LogLevel.Warning, "Progress is being saved again"));
        using var next = new SqliteSettingsStore(dir.Path, new Logger());
        // 10 was set after the recovery, which shows that ordinary saving works again and not only
        // the catch-up write.
        Assert.Equal(10, next.GetInt("LinearLevelIndex"));
        Assert.Equal(134.4f, next.GetFloat("MainWallet"));
        // The last filler entry belongs to the very first failed write, so finding it shows that
        // nothing was dropped on the way.
        Assert.Equal(399f, next.GetFloat("Filler399" + new string('x', 200)));
    }

    [Fact]
    public void AWriteThatKeepsFailingIsRetriedABoundedNumberOfTimesThenGivenUpOnWithOneWarning()
    {
        using var dir = new TempDirectory();
        SeedGoodSave(dir.Path);
        var logger = new Logger();
        long pages = (long)Sql(Path.Combine(dir.Path, SqliteSettingsStore.FileName), "PRAGMA page_count;")!;
        using (var store = new SqliteSettingsStore(dir.Path, logger, SqliteSettingsStore.DefaultBusyTimeoutMs, $"PRAGMA max_page_count={pages};"))
        {
            for (int i = 0; i < 400; i++)
                store.SetFloat("Filler" + i + new string('x', 200), i);
            // Five flushes more than the allowed retries. The surplus ones must neither try for
            // ever nor warn again.
            for (int level = 0; level < SqliteSettingsStore.MaxWriteRetries + 5; level++)
                store.Flush();
            Assert.False(store.IsPersistent);
            Assert.Contains($"still failed after {SqliteSettingsStore.MaxWriteRetries} retries", store.NotSavingReason, StringComparison.Ordinal);
        }

        // One warning for the first failure and one for giving up.
        Assert.Equal(2, logger.WarningCount);
        using var next = new SqliteSettingsStore(dir.Path, new Logger());
        Assert.Equal(3, next.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, next.GetFloat("MainWallet"));
    }

    [SkippableFact]
    public void ADataFolderTooLongForSqliteIsNamedWithItsLength()
    {
        Skip.If(OperatingSystem.IsWindows(), "the limit is the Unix one");
        using var root = new TempDirectory();
        string dir = root.Path;
        // Just past what SQLite opens: the file's path one byte longer than the limit.
        int want = SqliteSettingsStore.MaxPathBytes + 1 - ("/" + SqliteSettingsStore.FileName).Length;
        // Builds the path from folder names of at most 100 characters, since Unix file systems
        // limit a single name to about 255 bytes. The -1 pays for the separator. With 250
        // characters to go, two rounds add 101 each and the last adds 47 plus the separator, which
        // is exactly 48.
        while (dir.Length < want)
            dir = Path.Combine(dir, new string('d', Math.Min(100, want - dir.Length - 1)));
        Directory.CreateDirectory(dir);
        var logger = new Logger();
        using (var store = new SqliteSettingsStore(dir, logger))
        {
            Assert.False(store.IsPersistent);
            // The reason must quote the measured length, one more than the limit, so that a player
            // can see why the folder does not work.
            Assert.Contains($"its path is {SqliteSettingsStore.MaxPathBytes + 1} bytes long", store.NotSavingReason, StringComparison.Ordinal);
            store.SetInt("LinearLevelIndex", 2);
            Assert.Equal(2, store.GetInt("LinearLevelIndex"));
        }

        Assert.Equal(1, logger.WarningCount);

        // One byte shorter opens and saves.
        string shorter = Path.Combine(Path.GetDirectoryName(dir)!, new string('e', Path.GetFileName(dir).Length - 1));
        // Only the last folder name is one character shorter, so the file's path is now exactly
        // MaxPathBytes long. This pins the limit from the other side.
        Directory.CreateDirectory(shorter);
        using var saved = new SqliteSettingsStore(shorter, new Logger());
        Assert.True(saved.IsPersistent, saved.NotSavingReason);
    }

    /// <summary>
    /// The first two rows have the form of a Microsoft.Data.Sqlite exception message: the text
    /// between the quotes is taken and its first letter raised. A cause without that wrapping only
    /// gets the capital letter.
    /// </summary>
    [Theory]
    [InlineData("SQLite Error 13: 'database or disk is full'.", "Database or disk is full")]
    [InlineData("SQLite Error 10: 'disk I/O error'.", "Disk I/O error")]
    [InlineData("the file or its folder is read-only", "The file or its folder is read-only")]
    public void TheScreenGetsTheShortCause(string cause, string shown) => Assert.Equal(shown, SqliteSettingsStore.ShortCause(cause));

    [Fact]
    public void ABatchIsOneTransaction()
    {
        using var dir = new TempDirectory();
        using var store = new SqliteSettingsStore(dir.Path, new Logger());
        var lines = new List<string>();
        // The two events append to one list, so their order across keys can be compared.
        store.OnCommitting += (k, _) => lines.Add("intent " + k);
        store.OnCommitted += (k, _) => lines.Add("commit " + k);
        store.SetFloat("MainWallet", 100f);
        store.Flush();
        // The flush has finished the first write, so clearing here leaves only the batch's events
        // in the list.
        lines.Clear();

        store.BeginBatch();
        store.SetFloat("MainWallet", 40f);
        store.SetInt("AttackUpgradeItem", 2);
        // Nothing of a batch leaves before its end.
        Thread.Sleep(50);
        // The pause gives a store that writes changes as they come the time to show itself.
        Assert.Empty(lines);
        store.EndBatch();
        store.Flush();

        // Both intents come before the first commit. Two separate transactions would give intent,
        // commit, intent, commit.
        Assert.Equal(new[] { "intent MainWallet", "intent AttackUpgradeItem", "commit MainWallet", "commit AttackUpgradeItem" }, lines);
    }

    [SkippableFact]
    public void OnARealFullThenReadOnlyDiskTheSaveIsReadAndKept()
    {
        using TmpfsMount? disk = TmpfsMount.TryCreate(256 * 1024, out string why);
        if (disk == null)
        {
            // Where mounting is required, a failed mount fails the test at this assertion;
            // elsewhere the next line skips it with the same reason.
            Assert.False(TmpfsMount.IsRequired, why);
            Skip.If(true, why);
        }

        SeedGoodSave(disk!.Path);
        // Filled after seeding, so the save is whole and only new writes run out of space.
        string filler = disk.Fill();
        var console = new StringWriter();
        var logger = new Logger(console);
        // The log lies on the same full disk, so the logger and the store fail side by side.
        logger.OpenFile(Path.Combine(disk.Path, "bowline.log"));
        using (var store = new SqliteSettingsStore(disk.Path, logger, busyTimeoutMs: 100))
        {
            Assert.Equal(3, store.GetInt("LinearLevelIndex"));
            Assert.Equal(67f, store.GetFloat("MainWallet"));
            for (int i = 0; i < 200; i++)
                store.SetFloat("Filler" + i + new string('x', 500), i);
            store.Flush();
            Assert.False(store.IsPersistent);
        }

        // The log on a full disk: no exception, one line on standard error.
        for (int i = 0; i < 500; i++)
            logger.Warning("filling the log " + new string('y', 200));
        // The log file has to be closed before the remount below, as Linux refuses to make a file
        // system read-only while a file on it is open for writing.
        logger.CloseFile();
        Assert.Single(logger.Entries, e => e.Message.Contains(NotSaving, StringComparison.Ordinal));
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("Cannot write the log file", StringComparison.Ordinal));

        disk.Remount(readOnly: true);
        // A fresh logger, so its count covers the read-only session alone.
        var readOnlyLogger = new Logger();
        using (var store = new SqliteSettingsStore(disk.Path, readOnlyLogger, busyTimeoutMs: 100))
        {
            Assert.Equal(3, store.GetInt("LinearLevelIndex"));
            Assert.Equal(67f, store.GetFloat("MainWallet"));
            Assert.False(store.IsPersistent);
        }

        Assert.Equal(1, readOnlyLogger.WarningCount);
        disk.Remount(readOnly: false);
        // The disk is writable again but still full; deleting the filler gives the last store room
        // to save.
        File.Delete(filler);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
        using var next = new SqliteSettingsStore(disk.Path, new Logger());
        Assert.True(next.IsPersistent);
        Assert.Equal(3, next.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, next.GetFloat("MainWallet"));
    }

    /// <summary>
    /// Creates the settings file through the store itself, so it has the real layout. Disposing the
    /// store writes both values before the caller adds a fault. The throwaway logger keeps its
    /// messages out of the caller's counts.
    /// </summary>
    private static void SeedGoodSave(string directory)
    {
        using var store = new SqliteSettingsStore(directory, new Logger());
        store.SetInt("LinearLevelIndex", 3);
        store.SetFloat("MainWallet", 67f);
    }

    /// <summary>
    /// Puts one fault in place on a seeded file. Only "lock" returns a connection, which the caller
    /// must keep open for as long as the lock should last and then dispose; the other faults live
    /// on disk and return null.
    /// </summary>
    private static SqliteConnection? Apply(string fault, string file)
    {
        switch (fault)
        {
            case "lock":
                // Another program holding the file's exclusive lock for longer than the store waits.
                var connection = new SqliteConnection($"Data Source={file};Pooling=False");
                // Pooling is off, so disposing the connection really closes the file and gives up
                // its lock.
                connection.Open();
                using (SqliteCommand command = connection.CreateCommand())
                {
                    // The UPDATE matches no row, so it changes no data. The transaction stays open
                    // on purpose, and the lock with it.
                    command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE settings SET value = value WHERE 0;";
                    command.ExecuteNonQuery();
                }

                return connection;
            case "wal-directory":
                // A folder that has the name of SQLite's write-ahead log stops SQLite from
                // creating that file. The -shm case does the same to the shared-memory index.
                Directory.CreateDirectory(file + "-wal");
                return null;
            case "shm-directory":
                Directory.CreateDirectory(file + "-shm");
                return null;
            case "required-extra-column":
                // SQLite adds a NOT NULL column to a table only with a non-null default. The
                // column therefore starts with 'x', which gives the old rows an owner, and the
                // table is then rebuilt without the default. The closing checkpoint moves the
                // change into the main file, where the caller's byte snapshot sees it.
                Sql(file, "ALTER TABLE settings ADD COLUMN owner TEXT NOT NULL DEFAULT 'x';");
                // A NOT NULL column without a default is one this game could never insert into.
                Sql(file,
                    "CREATE TABLE s2(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL, owner TEXT NOT NULL);" +
                    "INSERT INTO s2 SELECT key, kind, value, owner FROM settings; DROP TABLE settings; ALTER TABLE s2 RENAME TO settings;" +
                    "PRAGMA wal_checkpoint(TRUNCATE);");
                return null;
            default:
                throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// Undoes the folder faults only. The caller ends a lock by disposing its connection, and the
    /// altered table stays as it is.
    /// </summary>
    private static void Remove(string fault, string file)
    {
        if (fault is "wal-directory" or "shm-directory")
            Directory.Delete(file + (fault == "wal-directory" ? "-wal" : "-shm"));
    }

    /// <summary>
    /// Runs the statements on a connection of its own and returns the first column of the first
    /// row, or null if there is none. Without pooling, no handle stays open on the file between the
    /// steps of a test.
    /// </summary>
    private static object? Sql(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
