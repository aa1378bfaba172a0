using System.Text;

namespace Bowline.Desktop.CommandLine;

/// <summary>
/// Standard output or error that cannot crash the game: the first write that fails (a full disk
/// behind /dev/full, a closed descriptor) is remembered with its reason and every later write is
/// dropped. The launcher reads <see cref="Failure"/> at the end and exits 1 with it.
/// </summary>
public sealed class FailSafeWriter : TextWriter
{
    private readonly TextWriter _inner;

    public FailSafeWriter(TextWriter inner, string streamName)
    {
        _inner = inner;
        StreamName = streamName;
    }

    public string StreamName { get; }

    /// <summary>Why the stream stopped taking text, or null while it works.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(char[] buffer, int index, int count)
    {
        if (Failure != null)
            return;
        try
        {
            _inner.Write(buffer, index, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    public override void WriteLine() => Guard(static (w, _) => w.WriteLine(), 0);

    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (Failure != null)
            return;
        try
        {
            write(_inner, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        // An access error on a closed descriptor carries the real reason inside.
        string reason = e.InnerException is IOException inner ? inner.Message : e.Message;
        Failure = $"cannot write to {StreamName}: {reason}";
    }
}
