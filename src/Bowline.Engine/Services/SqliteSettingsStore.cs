using System.Globalization;
using Bowline.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Bowline.Engine.Services;

/// <summary>
/// Settings kept in <c>settings.db</c> (SQLite, WAL journal) in the data directory. Every write
/// is its own committed transaction, so a killed process loses nothing it had already written.
/// All keys are loaded at open and reads are answered from memory; the file stays the truth
/// across launches. A file that cannot be opened as a store is moved aside, never deleted.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private static readonly string[] SchemaColumns = { "key", "kind", "value" };

    private readonly Dictionary<string, (SettingKind Kind, int Int, float Float)> _values = new(StringComparer.Ordinal);
    private readonly Logger? _logger;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _writeWarned;

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public SqliteSettingsStore(string dataDirectory, Logger? logger = null)
    {
        _logger = logger;
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"Cannot create the data directory {dataDirectory} ({e.Message}); settings are kept in memory only.");
            return;
        }

        if (TryOpen(out string reason))
            return;

        if (!File.Exists(FilePath) || !TrySetAside(reason))
        {
            Logger.Warning($"Cannot open the settings file {FilePath} ({reason}); settings are kept in memory only.");
            return;
        }

        if (!TryOpen(out reason))
            Logger.Warning($"Cannot create a fresh settings file {FilePath} ({reason}); settings are kept in memory only.");
    }

    /// <summary>Raised after a write has been committed to the file, with the key and the value (ints widen exactly).</summary>
    public event Action<string, double>? OnCommitted;

    /// <summary>Raised just before a write goes to the file (with <see cref="OnCommitted"/>, a crash test can tell a pending write from a committed one).</summary>
    public event Action<string, double>? OnCommitting;

    public string FilePath { get; }

    /// <summary>Where an unreadable settings file was moved at open, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when the file could not be used at all and values live only in memory.</summary>
    public bool IsPersistent => _connection != null;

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
        OnCommitting?.Invoke(key, value);
        if (Upsert(key, SettingKind.Int, (long)value))
            OnCommitted?.Invoke(key, value);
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
        OnCommitting?.Invoke(key, value);
        if (Upsert(key, SettingKind.Float, (double)value))
            OnCommitted?.Invoke(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        if (_delete == null)
            return;
        _delete.Parameters[0].Value = key;
        Execute(_delete);
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_deleteAll != null)
            Execute(_deleteAll);
    }

    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private bool Upsert(string key, SettingKind kind, object value)
    {
        if (_upsert == null)
            return false;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (long)kind;
        _upsert.Parameters[2].Value = value;
        return Execute(_upsert);
    }

    private bool Execute(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            // One warning is enough: a full disk or a read-only file fails every write the same way.
            if (!_writeWarned)
            {
                _writeWarned = true;
                Logger.Warning($"Cannot write the settings file {FilePath} ({e.Message}); changes are kept in memory for this run.");
            }

            return false;
        }
    }

    private bool TryOpen(out string reason)
    {
        reason = "";
        if (!HasSqliteHeader(FilePath))
        {
            // Opening a foreign file would let SQLite discard a -wal beside it; set it aside untouched.
            reason = "not an SQLite database";
            return false;
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Check the file before changing anything in it, so a file set aside is exactly what was found.
            if (Scalar(connection, "PRAGMA quick_check;") is not string check || check != "ok")
            {
                reason = "integrity check failed";
                connection.Dispose();
                return false;
            }

            bool? schema = HasExpectedSchema(connection);
            if (schema == false)
            {
                reason = "the settings table has an unexpected shape";
                connection.Dispose();
                return false;
            }

            string? journal = Scalar(connection, "PRAGMA journal_mode=WAL;") as string;
            // Under WAL, NORMAL survives a killed process; without WAL only FULL does.
            bool wal = string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase);
            Scalar(connection, wal ? "PRAGMA synchronous=NORMAL;" : "PRAGMA synchronous=FULL;");
            if (schema == null)
                Scalar(connection, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL);");

            _values.Clear();
            LoadAll(connection);
            _connection = connection;
            PrepareCommands(connection);
            return true;
        }
        catch (SqliteException e)
        {
            reason = e.Message;
            _values.Clear();
            _connection = null;
            connection.Dispose();
            return false;
        }
    }

    private static bool HasSqliteHeader(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length == 0)
                return true;
            Span<byte> header = stackalloc byte[16];
            return stream.ReadAtLeast(header, 16, throwOnEndOfStream: false) == 16 && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for another reason: let SQLite report it.
            return true;
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>True when the settings table has the expected columns, false when it differs, null when it is missing.</summary>
    private static bool? HasExpectedSchema(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid;";
        using SqliteDataReader reader = command.ExecuteReader();
        int i = 0;
        while (reader.Read())
        {
            if (i >= SchemaColumns.Length || !string.Equals(reader.GetString(0), SchemaColumns[i], StringComparison.OrdinalIgnoreCase))
                return false;
            i++;
        }

        if (i == 0)
            return null;
        return i == SchemaColumns.Length;
    }

    private void LoadAll(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings;";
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
            Logger.Warning($"Cannot move the unreadable settings file {FilePath} aside ({e.Message}).");
            return false;
        }

        SetAsidePath = target;
        Logger.Warning($"Settings file {FilePath} could not be opened as a settings store ({reason}); moved it to {target} and started a fresh store.");
        return true;
    }
}
