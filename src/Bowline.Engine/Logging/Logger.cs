using System.Text;

namespace Bowline.Engine.Logging;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line the game logged.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// A world's log. Warnings and errors go to stderr and, when a file is set, to that file;
/// every line is also kept in a capture that tests and the run report read.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogEntry> _capture = new();
    private readonly object _gate = new();
    private TextWriter? _file;

    /// <summary>Where warnings and errors are echoed; null keeps them silent (tests).</summary>
    public TextWriter? Console { get; set; }

    /// <summary>Info lines are echoed to the console only when this is on.</summary>
    public bool EchoInfo { get; set; }

    /// <summary>Keep at most this many captured lines, so a long run cannot grow without bound.</summary>
    public int CaptureLimit { get; set; } = 10_000;

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public event Action<LogEntry>? OnLogged;

    public Logger(TextWriter? console = null)
    {
        Console = console;
    }

    /// <summary>Size past which the log file is rotated (at open and while writing).</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>Rotated files kept beside the log (bowline.log.1 is the newest).</summary>
    public const int RotatedFilesKept = 3;

    private long _fileBytes;

    /// <summary>
    /// Appends warnings, errors and notes to the given file as well (created if missing). A file
    /// past <see cref="RotateBytes"/> is rotated first, keeping <see cref="RotatedFilesKept"/> old ones.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Opening a FIFO for writing would wait for a reader forever.
            if ((File.Exists(path) || Directory.Exists(path)) && !Services.RegularFile.IsRegular(path, out string problem))
                throw new IOException(problem);
            if (File.Exists(path) && new FileInfo(path).Length >= RotateBytes)
                Rotate(path);
            OpenStream(path);
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, $"Cannot open log file {path}: {e.Message}");
        }
    }

    private void OpenStream(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    /// <summary>bowline.log becomes bowline.log.1, .1 becomes .2, and so on; the oldest is dropped.</summary>
    private static void Rotate(string path)
    {
        File.Delete($"{path}.{RotatedFilesKept}");
        for (int i = RotatedFilesKept - 1; i >= 1; i--)
        {
            if (File.Exists($"{path}.{i}"))
                File.Move($"{path}.{i}", $"{path}.{i + 1}");
        }

        File.Move(path, $"{path}.1");
    }

    /// <summary>An info line that is kept in the log file too: start-up facts a bug report needs, files moved.</summary>
    public void Note(string message, bool toConsole = false)
    {
        var entry = new LogEntry(LogLevel.Info, message, DateTime.UtcNow);
        lock (_gate)
        {
            if (_capture.Count >= CaptureLimit)
                _capture.RemoveAt(0);
            _capture.Add(entry);
            if (EchoInfo || toConsole)
                WriteConsole($"[{LevelName(LogLevel.Info)}] {message}");
            if (_file != null)
                WriteFile($"{entry.TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(LogLevel.Info)}] {message}");
        }

        OnLogged?.Invoke(entry);
    }

    /// <summary>Replaces the file with any writer (tests inject a failing one).</summary>
    public void OpenWriter(TextWriter writer, string name)
    {
        lock (_gate)
        {
            _file = writer;
            FilePath = name;
        }
    }

    /// <summary>The log file being written, or null.</summary>
    public string? FilePath { get; private set; }

    public void CloseFile()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception)
            {
                // Closing flushes; a full disk must not turn an exit into a crash.
            }

            _file = null;
        }
    }

    public void Dispose() => CloseFile();

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Write(level, message, null);

    /// <summary>
    /// Logs a line; <paramref name="toConsole"/> overrides whether it is echoed (null: warnings
    /// and errors are, info only with <see cref="EchoInfo"/>). Warnings and errors always reach
    /// the file and the counts, so a line kept off the console is never lost.
    /// </summary>
    public void Write(LogLevel level, string message, bool? toConsole) => Write(level, message, toConsole, null);

    /// <summary>As above; <paramref name="toFile"/> overrides whether the line reaches the log file (null: warnings and errors do, info does not).</summary>
    public void Write(LogLevel level, string message, bool? toConsole, bool? toFile)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            if (level == LogLevel.Warning)
                WarningCount++;
            else if (level == LogLevel.Error)
                ErrorCount++;

            if (_capture.Count >= CaptureLimit)
                _capture.RemoveAt(0);
            _capture.Add(entry);

            bool echo = toConsole ?? (level != LogLevel.Info || EchoInfo);
            bool file = (toFile ?? level != LogLevel.Info) && _file != null;
            if (echo || file)
            {
                string line = $"[{LevelName(level)}] {message}";
                if (echo)
                    WriteConsole(line);
                if (file)
                    WriteFile($"{entry.TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
            }
        }

        OnLogged?.Invoke(entry);
    }

    /// <summary>A copy of the captured lines.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _capture.ToArray();
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            foreach (LogEntry e in _capture)
            {
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }

    public void ClearCapture()
    {
        lock (_gate)
        {
            _capture.Clear();
            WarningCount = 0;
            ErrorCount = 0;
        }
    }

    // Logging is reached from every error path, so nothing here may throw.
    private void WriteConsole(string line)
    {
        try
        {
            Console?.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or broken standard error has nowhere left to report to.
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _fileBytes += line.Length + 1;
            if (_fileBytes >= RotateBytes && FilePath != null && File.Exists(FilePath))
            {
                _file.Dispose();
                _file = null;
                Rotate(FilePath);
                OpenStream(FilePath);
            }

            return;
        }
        catch (Exception e)
        {
            TextWriter? broken = _file;
            _file = null;
            try
            {
                broken?.Dispose();
            }
            catch (Exception)
            {
                // Its buffer cannot be written either.
            }

            string reason = $"[warning] Cannot write the log file {FilePath} ({e.Message}); logging to standard error only.";
            try
            {
                (Console ?? System.Console.Error).WriteLine(reason);
            }
            catch (Exception)
            {
                // Nowhere left to say it.
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
