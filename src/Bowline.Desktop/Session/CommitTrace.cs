using System.Globalization;
using System.Text;
using Bowline.Engine.Services;

namespace Bowline.Desktop.Session;

/// <summary>
/// Writes every settings write to a text file as it happens: "intent key value" before the
/// write reaches the store, "commit key value" after. A crash test kills the game at random
/// and checks the store against the last lines: nothing committed may be missing.
/// </summary>
public sealed class CommitTrace : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly SqliteSettingsStore _store;

    public CommitTrace(string path, SqliteSettingsStore store)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _store = store;
        _store.OnCommitting += OnCommitting;
        _store.OnCommitted += OnCommitted;
    }

    private void OnCommitting(string key, double value) => Write("intent", key, value);

    private void OnCommitted(string key, double value) => Write("commit", key, value);

    private void Write(string kind, string key, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind} {key} {value:R}"));

    public void Dispose()
    {
        _store.OnCommitting -= OnCommitting;
        _store.OnCommitted -= OnCommitted;
        _writer.Dispose();
    }
}
