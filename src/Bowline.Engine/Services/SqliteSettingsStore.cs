using System.Globalization;
using Bowline.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Bowline.Engine.Services;

/// <summary>
/// Settings kept in <c>settings.db</c> (SQLite, WAL journal) in the data directory. All keys are
/// loaded at open and reads are answered from memory. Writes are committed by a worker thread
/// in the order they were made, so no frame waits for the disk; a batch (a purchase) is one
/// transaction. A kill loses at most the writes the worker had not yet committed: the last few
/// milliseconds. <see cref="Flush()"/> waits for the worker (level end, exit).
/// <para>
/// Only a file that is not a usable settings store (not SQLite, failing its integrity check, no
/// key/kind/value columns) is moved aside, never deleted. Any other failure (a lock, an
/// unwritable file or folder, a full disk, a <c>-wal</c> that is not a file) leaves the file as
/// it is: the values are read where they can be, changes live in memory for the session, and
/// one warning says that progress is not being saved and why.
/// </para>
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>How long a write waits for another program's lock before giving up.</summary>
    public const int DefaultBusyTimeoutMs = 2000;

    /// <summary>The longest settings file path SQLite opens on Unix: its journals' names ("-journal" added) must fit in 512 bytes.</summary>
    public const int MaxPathBytes = 504;

    /// <summary>How many times a failed write is tried again (once at each <see cref="Flush()"/>, a level's end) before the session gives up on the file.</summary>
    public const int MaxWriteRetries = 10;

    /// <summary>How long <see cref="Dispose"/> waits for the last writes to reach the file.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private static readonly string[] RequiredColumns = { "key", "kind", "value" };

    private readonly Dictionary<string, (SettingKind Kind, int Int, float Float)> _values = new(StringComparer.Ordinal);
    private readonly Logger? _logger;
    private readonly int _busyTimeoutMs;
    private readonly object _gate = new();
    private readonly List<PendingWrite> _batch = new(8);
    private List<PendingWrite> _pending = new(64);
    private List<PendingWrite> _draining = new(64);
    private int _batchDepth;
    private bool _workerBusy;
    private bool _stopping;
    private Thread? _worker;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private volatile string? _failureToReport;
    private volatile string? _failureCause;
    private volatile bool _writesFailed;
    private volatile bool _resumed;
    private int _retriesLeft = MaxWriteRetries;

    private readonly string? _setupSql;

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public SqliteSettingsStore(string dataDirectory, Logger? logger = null, int busyTimeoutMs = DefaultBusyTimeoutMs)
        : this(dataDirectory, logger, busyTimeoutMs, null)
    {
    }

    /// <summary>Tests pass <paramref name="setupSql"/> to run on the writing connection once it is open (a size limit stands in for a full disk).</summary>
    internal SqliteSettingsStore(string dataDirectory, Logger? logger, int busyTimeoutMs, string? setupSql)
    {
        _setupSql = setupSql;
        _logger = logger;
        _busyTimeoutMs = Math.Max(0, busyTimeoutMs);
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MarkNotSaving($"the data directory {dataDirectory} cannot be created: {e.Message}", valuesRead: true);
            return;
        }

        int pathBytes = System.Text.Encoding.UTF8.GetByteCount(Path.GetFullPath(FilePath));
        if (pathBytes > MaxPathBytes && !OperatingSystem.IsWindows())
        {
            // SQLite cannot name its journal beside a longer path; say so rather than "unable to open".
            MarkNotSaving($"its path is {pathBytes} bytes long and SQLite opens settings files of at most {MaxPathBytes}; choose a shorter data folder", valuesRead: false, "the same limit");
            return;
        }

        if (TryOpen(out string reason, out bool unusable))
        {
            StartWorker();
            return;
        }

        if (unusable && TrySetAside(reason))
        {
            if (TryOpen(out reason, out _))
            {
                StartWorker();
                return;
            }

            MarkNotSaving(reason, valuesRead: true);
            return;
        }

        // Not corruption: read what is there and leave the file exactly as it is.
        string readReason = "the file is not a usable settings store";
        bool read = !unusable && TryReadOnly(out readReason);
        MarkNotSaving(unusable ? reason + " and it cannot be moved aside" : reason, read, readReason);
    }

    /// <summary>Raised on the writer thread after a write has been committed to the file, with the key and the value (ints widen exactly).</summary>
    public event Action<string, double>? OnCommitted;

    /// <summary>Raised on the writer thread inside the transaction, before the write's statement runs (with <see cref="OnCommitted"/>, a crash test can tell a pending write from a committed one).</summary>
    public event Action<string, double>? OnCommitting;

    public string FilePath { get; }

    /// <summary>Where an unusable settings file was moved at open, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when changes live only in memory (the file could not be written, or writing failed).</summary>
    public bool IsPersistent => _connection != null && !_writesFailed;

    /// <summary>Why progress is not being saved, or null while it is.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>The short form of <see cref="NotSavingReason"/> for the screen, with the data folder.</summary>
    public SavingProblem? NotSaving { get; private set; }

    private Logger Logger => _logger ?? Log.Current;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.Kind == SettingKind.Int)
            return v.Int;
        Logger.Warning($"Setting '{key}' holds a float, not an int; using the default.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.Kind == SettingKind.Float)
            return v.Float;
        Logger.Warning($"Setting '{key}' holds an int, not a float; using the default.");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        _values[key] = (SettingKind.Int, value, 0f);
        Enqueue(new PendingWrite(WriteKind.Upsert, key, SettingKind.Int, value));
    }

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            // SQLite stores NaN as NULL; refusing it keeps the file readable.
            Logger.Warning($"Setting '{key}': NaN cannot be stored; the value is unchanged.");
            return;
        }

        _values[key] = (SettingKind.Float, 0, value);
        Enqueue(new PendingWrite(WriteKind.Upsert, key, SettingKind.Float, value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<SettingEntry> Snapshot() => SettingEntry.Sorted(_values);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        Enqueue(new PendingWrite(WriteKind.Delete, key, SettingKind.Int, 0));
    }

    public void DeleteAll()
    {
        _values.Clear();
        Enqueue(new PendingWrite(WriteKind.DeleteAll, "", SettingKind.Int, 0));
    }

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0)
            return;
        if (--_batchDepth > 0 || _batch.Count == 0)
            return;
        lock (_gate)
        {
            for (int i = 0; i < _batch.Count; i++)
                _pending.Add(_batch[i]);
            Monitor.PulseAll(_gate);
        }

        _batch.Clear();
    }

    /// <summary>Waits until every write made so far has been committed (or has failed); false on time-out.</summary>
    public bool Flush() => Flush(FlushTimeout);

    void ISettingsStore.Flush() => Flush();

    public bool Flush(TimeSpan timeout)
    {
        RetryFailedWrites();
        bool done = true;
        if (_worker != null)
        {
            var deadline = DateTime.UtcNow + timeout;
            lock (_gate)
            {
                while (_pending.Count > 0 || _workerBusy)
                {
                    TimeSpan left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        done = false;
                        break;
                    }

                    Monitor.Wait(_gate, left);
                }
            }
        }

        ReportFailure();
        return done;
    }

    public void Dispose()
    {
        if (_batchDepth > 0)
        {
            _batchDepth = 1;
            EndBatch();
        }

        if (_worker != null)
        {
            Flush(FlushTimeout);
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }

            _worker.Join(FlushTimeout);
            _worker = null;
        }

        ReportFailure();
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private void Enqueue(PendingWrite write)
    {
        ReportFailure();
        if (_worker == null || _writesFailed)
            return;
        if (_batchDepth > 0)
        {
            _batch.Add(write);
            return;
        }

        lock (_gate)
        {
            _pending.Add(write);
            Monitor.PulseAll(_gate);
        }
    }

    // Warnings are logged on the game's thread: log listeners are game code.
    private void ReportFailure()
    {
        if (_resumed)
        {
            _resumed = false;
            NotSavingReason = null;
            NotSaving = null;
            Logger.Warning($"Progress is being saved again: the settings file {FilePath} took every change kept in memory.");
        }

        string? message = _failureToReport;
        if (message == null)
            return;
        _failureToReport = null;
        NotSavingReason = message;
        NotSaving = new SavingProblem(ShortCause(_failureCause ?? message), Path.GetDirectoryName(FilePath) ?? FilePath);
        Logger.Warning(message);
    }

    /// <summary>"SQLite Error 13: 'database or disk is full'." reads "Database or disk is full" on the screen.</summary>
    internal static string ShortCause(string cause)
    {
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(cause, @"^SQLite Error \d+: '(.*)'\.?$");
        string text = (m.Success ? m.Groups[1].Value : cause).TrimEnd('.');
        return text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }

    /// <summary>Tests change the writing connection between writes (lifting the size limit that stands in for a full disk).</summary>
    internal void RunOnWritingConnection(string sql)
    {
        lock (_gate)
        {
            while (_pending.Count > 0 || _workerBusy)
                Monitor.Wait(_gate);
            Scalar(_connection!, sql);
        }
    }

    /// <summary>
    /// After a failed write (a full disk, a passing I/O error), writes everything the session holds
    /// in memory as one transaction that replaces the file's values: memory has every change since,
    /// so nothing is mixed. Runs at a level's end, at most <see cref="MaxWriteRetries"/> times.
    /// </summary>
    private void RetryFailedWrites()
    {
        if (!_writesFailed || _worker == null || _retriesLeft <= 0)
            return;
        _retriesLeft--;
        // Known before the writer can take the last retry, so its failure gives up with the reason.
        if (_retriesLeft == 0)
            _giveUpOnFailure = true;
        lock (_gate)
        {
            _pending.Clear();
            _pending.Add(new PendingWrite(WriteKind.Retry, "", SettingKind.Int, 0));
            _pending.Add(new PendingWrite(WriteKind.DeleteAll, "", SettingKind.Int, 0));
            foreach (KeyValuePair<string, (SettingKind Kind, int Int, float Float)> v in _values)
                _pending.Add(new PendingWrite(WriteKind.Upsert, v.Key, v.Value.Kind, v.Value.Kind == SettingKind.Int ? v.Value.Int : v.Value.Float));
            Monitor.PulseAll(_gate);
        }
    }

    private volatile bool _giveUpOnFailure;

    private void StartWorker()
    {
        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "settings-writer" };
        _worker.Start();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_pending.Count == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_pending.Count == 0 && _stopping)
                    return;
                (_pending, _draining) = (_draining, _pending);
                _workerBusy = true;
            }

            if (_draining.Count > 0 && _draining[0].Kind == WriteKind.Retry)
                RetryAll(_draining);
            else if (!_writesFailed)
                CommitAll(_draining);
            _draining.Clear();
            lock (_gate)
            {
                _workerBusy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void RetryAll(List<PendingWrite> writes)
    {
        writes.RemoveAt(0);
        if (CommitAll(writes))
        {
            _writesFailed = false;
            _resumed = true;
        }
        else if (_giveUpOnFailure)
        {
            _failureToReport = $"Progress is not being saved: writing the settings file {FilePath} still failed after {MaxWriteRetries} retries ({_failureCause}); " +
                               "changes are kept in memory for this session and what was saved before is kept.";
        }
        else
        {
            // Still failing: the notice stands, the next level's end tries again.
            _failureToReport = null;
        }
    }

    // Everything drained goes in one transaction: order is kept and a batch is never split.
    private bool CommitAll(List<PendingWrite> writes)
    {
        SqliteConnection connection = _connection!;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            for (int i = 0; i < writes.Count; i++)
            {
                PendingWrite w = writes[i];
                if (w.Kind == WriteKind.Upsert)
                    OnCommitting?.Invoke(w.Key, w.Value);
                Execute(w, transaction);
            }

            transaction.Commit();
        }
        catch (Exception e)
        {
            // Whatever failed (the file, a trace listener), the writer thread must not take the game down.
            try
            {
                transaction?.Rollback();
            }
            catch (Exception rollbackError) when (rollbackError is SqliteException or InvalidOperationException)
            {
                // The connection is unusable; what was committed before stays in the file.
            }

            // Stop writing until a retry rewrites everything: a later write landing after a lost one would mix old and new values.
            bool first = !_writesFailed;
            _writesFailed = true;
            _failureCause = e.Message;
            if (first)
            {
                _failureToReport = $"Progress is not being saved: writing the settings file {FilePath} failed ({e.Message}); " +
                                   "changes are kept in memory and written again at the next level's end; what was saved before is kept.";
            }

            return false;
        }
        finally
        {
            transaction?.Dispose();
        }

        for (int i = 0; i < writes.Count; i++)
        {
            if (writes[i].Kind == WriteKind.Upsert)
                OnCommitted?.Invoke(writes[i].Key, writes[i].Value);
        }

        return true;
    }

    private void Execute(PendingWrite w, SqliteTransaction transaction)
    {
        SqliteCommand command;
        switch (w.Kind)
        {
            case WriteKind.Upsert:
                command = _upsert!;
                command.Parameters[0].Value = w.Key;
                command.Parameters[1].Value = (long)w.SettingKind;
                command.Parameters[2].Value = w.SettingKind == SettingKind.Int ? (object)(long)w.Value : w.Value;
                break;
            case WriteKind.Delete:
                command = _delete!;
                command.Parameters[0].Value = w.Key;
                break;
            default:
                command = _deleteAll!;
                break;
        }

        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private void MarkNotSaving(string reason, bool valuesRead, string? readReason = null)
    {
        string read = valuesRead ? "the saved values were read" : $"the saved values could not be read either ({readReason})";
        NotSavingReason = $"Progress is not being saved: the settings file {FilePath} cannot be used for writing ({reason}); " +
                          $"{read}, the file is left as it is, and changes are kept in memory for this session.";
        NotSaving = new SavingProblem(ShortCause(reason), Path.GetDirectoryName(FilePath) ?? FilePath);
        Logger.Warning(NotSavingReason);
    }

    private bool TryOpen(out string reason, out bool unusable)
    {
        reason = "";
        unusable = false;
        HeaderKind header = ReadHeader(FilePath, out string headerError);
        if (header == HeaderKind.Foreign)
        {
            // Opening a foreign file would let SQLite discard a -wal beside it; set it aside untouched.
            reason = "not an SQLite database";
            unusable = true;
            return false;
        }

        if (header == HeaderKind.Unreadable)
        {
            reason = headerError;
            return false;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The client library retries a locked file on its own for this many seconds.
            DefaultTimeout = Math.Max(1, (_busyTimeoutMs + 999) / 1000),
        }.ToString());
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA busy_timeout=" + _busyTimeoutMs.ToString(CultureInfo.InvariantCulture) + ";");
            // Check the file before changing anything in it, so a file set aside is exactly what was found.
            if (Scalar(connection, "PRAGMA quick_check;") is not string check || check != "ok")
            {
                reason = "integrity check failed";
                unusable = true;
                connection.Dispose();
                return false;
            }

            TableShape shape = ReadShape(connection, out string shapeProblem);
            if (shape == TableShape.Unusable)
            {
                reason = shapeProblem;
                unusable = true;
                connection.Dispose();
                return false;
            }

            _values.Clear();
            if (shape != TableShape.Missing)
                LoadAll(connection);
            if (shape == TableShape.ReadOnly)
            {
                reason = shapeProblem;
                connection.Dispose();
                return false;
            }

            // SQLite quietly opens an unwritable file read-only; say so now rather than at the first write.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                reason = "the file or its folder is read-only";
                connection.Dispose();
                return false;
            }

            // Take the write lock once: another program's lock shows here rather than mid-game.
            Scalar(connection, "BEGIN IMMEDIATE;");
            Scalar(connection, "ROLLBACK;");
            string? journal = Scalar(connection, "PRAGMA journal_mode=WAL;") as string;
            // Under WAL, NORMAL survives a killed process; without WAL only FULL does.
            bool wal = string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase);
            Scalar(connection, wal ? "PRAGMA synchronous=NORMAL;" : "PRAGMA synchronous=FULL;");
            if (shape == TableShape.Missing)
                Scalar(connection, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL);");
            else if (shape == TableShape.NoKeyConstraint)
                AddKeyConstraint(connection);

            if (_setupSql != null)
                Scalar(connection, _setupSql);
            _connection = connection;
            PrepareCommands(connection);
            return true;
        }
        catch (SqliteException e)
        {
            reason = e.Message;
            // Only a damaged file is corruption; locks, permissions, I/O and a full disk are not.
            unusable = e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB
            connection.Dispose();
            return false;
        }
    }

    /// <summary>
    /// An SQLite file address built segment by segment, so any legal folder name (a '%41', '#', '?',
    /// spaces, non-ASCII) names itself; a general URI parser would read "%41" as an escaped 'A'.
    /// </summary>
    internal static string FileUri(string fullPath)
    {
        string[] segments = fullPath.Replace('\\', '/').Split('/');
        var sb = new System.Text.StringBuilder("file:");
        for (int i = 0; i < segments.Length; i++)
        {
            if (i > 0)
                sb.Append('/');
            string segment = segments[i];
            // A Windows drive ("C:") stays as it is; everything else is escaped.
            bool drive = i == 0 && segment.Length == 2 && segment[1] == ':' && char.IsAsciiLetter(segment[0]);
            sb.Append(drive ? "/" + segment : Uri.EscapeDataString(segment));
        }

        return sb.ToString();
    }

    /// <summary>Reads the values without writing or locking anything (an unwritable folder, a lock, a -wal that is not a file).</summary>
    private bool TryReadOnly(out string reason)
    {
        reason = "";
        _values.Clear();
        if (!File.Exists(FilePath))
            return true;
        // immutable: no -wal, -shm or lock is touched; what the main file holds is what was last checkpointed.
        string uri = FileUri(Path.GetFullPath(FilePath)) + "?immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try
        {
            connection.Open();
            if (ReadShape(connection, out string problem) is TableShape.Unusable)
            {
                reason = problem;
                return false;
            }

            LoadAll(connection);
            return true;
        }
        catch (SqliteException e)
        {
            reason = e.Message;
            _values.Clear();
            return false;
        }
        finally
        {
            connection.Dispose();
        }
    }

    private static HeaderKind ReadHeader(string path, out string error)
    {
        error = "";
        try
        {
            if (!File.Exists(path))
                return HeaderKind.Missing;
            // A FIFO would block the open; a device is nobody's settings file. Neither is touched.
            if (!RegularFile.IsRegular(path, out error))
                return HeaderKind.Unreadable;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length == 0)
                return HeaderKind.Missing;
            Span<byte> header = stackalloc byte[16];
            return stream.ReadAtLeast(header, 16, throwOnEndOfStream: false) == 16 && header.SequenceEqual("SQLite format 3\0"u8)
                ? HeaderKind.Sqlite
                : HeaderKind.Foreign;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return HeaderKind.Unreadable;
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static TableShape ReadShape(SqliteConnection connection, out string problem)
    {
        problem = "";
        var columns = new List<(string Name, bool NotNull, bool HasDefault, int Pk)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, \"notnull\", dflt_value, pk FROM pragma_table_info('settings');";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetInt64(1) != 0, !reader.IsDBNull(2), (int)reader.GetInt64(3)));
        }

        if (columns.Count == 0)
            return TableShape.Missing;
        foreach (string required in RequiredColumns)
        {
            if (!columns.Exists(c => string.Equals(c.Name, required, StringComparison.OrdinalIgnoreCase)))
            {
                problem = $"the settings table has no '{required}' column";
                return TableShape.Unusable;
            }
        }

        foreach (var c in columns)
        {
            bool known = Array.Exists(RequiredColumns, r => string.Equals(r, c.Name, StringComparison.OrdinalIgnoreCase));
            if (!known && c.NotNull && !c.HasDefault && c.Pk == 0)
            {
                problem = $"the settings table has a required column '{c.Name}' this game does not write";
                return TableShape.ReadOnly;
            }
        }

        bool keyIsPk = columns.Exists(c => c.Pk > 0 && string.Equals(c.Name, "key", StringComparison.OrdinalIgnoreCase)) &&
                       columns.FindAll(c => c.Pk > 0).Count == 1;
        return keyIsPk || HasUniqueKeyIndex(connection) ? TableShape.Ready : TableShape.NoKeyConstraint;
    }

    private static bool HasUniqueKeyIndex(SqliteConnection connection)
    {
        var unique = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_index_list('settings') WHERE \"unique\" = 1;";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
                unique.Add(reader.GetString(0));
        }

        foreach (string index in unique)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT name FROM pragma_index_info($index);";
            command.Parameters.AddWithValue("$index", index);
            using SqliteDataReader reader = command.ExecuteReader();
            int n = 0;
            bool isKey = false;
            while (reader.Read())
            {
                n++;
                isKey = !reader.IsDBNull(0) && string.Equals(reader.GetString(0), "key", StringComparison.OrdinalIgnoreCase);
            }

            if (n == 1 && isKey)
                return true;
        }

        return false;
    }

    // A table without its key constraint would take a second row per write; keep the newest row of each key and add the constraint.
    private void AddKeyConstraint(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText =
                "DELETE FROM settings WHERE rowid NOT IN (SELECT MAX(rowid) FROM settings GROUP BY key);" +
                "CREATE UNIQUE INDEX IF NOT EXISTS settings_key ON settings(key);";
            command.ExecuteNonQuery();
        }

        transaction.Commit();
        Logger.Info($"Settings file {FilePath}: added the missing key constraint to the settings table.");
    }

    private void LoadAll(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings ORDER BY rowid;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            object rawKey = reader.GetValue(0);
            object rawKind = reader.GetValue(1);
            object rawValue = reader.GetValue(2);
            if (rawKey is not string key)
                continue;

            // Values someone else wrote into the file are checked, never trusted.
            if (rawKind is long kind && kind == (long)SettingKind.Int && rawValue is long l && l >= int.MinValue && l <= int.MaxValue)
                _values[key] = (SettingKind.Int, (int)l, 0f);
            else if (rawKind is long kind2 && kind2 == (long)SettingKind.Float && rawValue is double d)
                _values[key] = (SettingKind.Float, 0, (float)d);
            else if (rawKind is long kind3 && kind3 == (long)SettingKind.Float && rawValue is long whole)
                _values[key] = (SettingKind.Float, 0, whole);
            else
                Logger.Warning($"Setting '{key}' in {FilePath} has an unreadable value; it is ignored.");
        }
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings(key, kind, value) VALUES($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add(new SqliteParameter("$key", ""));
        _upsert.Parameters.Add(new SqliteParameter("$kind", 0L));
        _upsert.Parameters.Add(new SqliteParameter("$value", 0L));

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        _delete.Parameters.Add(new SqliteParameter("$key", ""));

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM settings;";
    }

    private bool TrySetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++)
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(FilePath, target);
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"Cannot move the unusable settings file {FilePath} aside ({e.Message}).");
            return false;
        }

        SetAsidePath = target;
        Logger.Warning($"Settings file {FilePath} is not a usable settings store ({reason}); moved it to {target} and started a fresh store.");
        return true;
    }

    private enum WriteKind
    {
        Upsert,
        Delete,
        DeleteAll,

        // Heads a rewrite of every value after a failed write.
        Retry,
    }

    private enum HeaderKind
    {
        Missing,
        Sqlite,
        Foreign,
        Unreadable,
    }

    private enum TableShape
    {
        Missing,
        Ready,
        NoKeyConstraint,
        ReadOnly,
        Unusable,
    }

    private readonly record struct PendingWrite(WriteKind Kind, string Key, SettingKind SettingKind, double Value);
}
