using System.Globalization;
using System.Text;
using Bowline.Engine.Services;

namespace Bowline.Desktop.Session;

/// <summary>
/// Writes every settings write to a text file as it happens, from the store's writer thread:
/// "intent key value" inside the transaction before the write's statement runs, "commit key value"
/// once the transaction is in the file. The intents of one transaction come together, then its
/// commits. A crash test kills the game and checks the store against the last lines: every
/// transaction is in the file whole or not at all, and nothing committed is missing.
/// </summary>
public sealed class CommitTrace : IDisposable
{
    /// <summary>How long the writer stops at the chosen line: long enough for a test to kill the game there.</summary>
    public static readonly TimeSpan PauseDuration = TimeSpan.FromSeconds(120);

    private readonly StreamWriter _writer;
    private readonly SqliteSettingsStore _store;
    private readonly string? _pauseKind;
    private readonly string? _pauseKeySuffix;
    private readonly string _path;
    private bool _paused;

    /// <summary>Traces <paramref name="store"/> to <paramref name="path"/>; with <paramref name="pauseAt"/> "KIND:KEYSUFFIX" (e.g. "intent:UpgradeItem") the writer stops once, right after the first such line.</summary>
    public CommitTrace(string path, SqliteSettingsStore store, string? pauseAt = null)
    {
        _path = path;
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _store = store;
        if (pauseAt != null)
        {
            int colon = pauseAt.IndexOf(':', StringComparison.Ordinal);
            _pauseKind = colon < 0 ? pauseAt : pauseAt[..colon];
            _pauseKeySuffix = colon < 0 ? "" : pauseAt[(colon + 1)..];
        }

        _store.OnCommitting += OnCommitting;
        _store.OnCommitted += OnCommitted;
    }

    /// <summary>Why the trace stopped being written (a full disk, /dev/full), or null while it is; the session ends on it.</summary>
    public string? Failure { get; private set; }

    private void OnCommitting(string key, double value) => Write("intent", key, value);

    private void OnCommitted(string key, double value) => Write("commit", key, value);

    private void Write(string kind, string key, double value)
    {
        if (Failure != null)
            return;
        try
        {
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind} {key} {value:R}"));
        }
        catch (IOException e)
        {
            // Called on the store's writer thread: the store must go on; the session reads this and stops.
            Failure = $"--commit-trace: cannot write {_path}: {e.Message}";
            return;
        }

        if (_paused || _pauseKind != kind || !key.EndsWith(_pauseKeySuffix!, StringComparison.Ordinal))
            return;
        _paused = true;
        Thread.Sleep(PauseDuration);
    }

    public void Dispose()
    {
        _store.OnCommitting -= OnCommitting;
        _store.OnCommitted -= OnCommitted;
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= $"--commit-trace: cannot write {_path}: {e.Message}";
        }
    }
}
