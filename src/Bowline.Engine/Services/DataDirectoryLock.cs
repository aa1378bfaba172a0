namespace Bowline.Engine.Services;

/// <summary>
/// Held while a game runs on a data directory, so a second instance refuses to start instead of
/// playing on the same saves (each would keep its own copy in memory and the last writer would win).
/// The operating system drops the lock when the process ends, killed or not.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "bowline.lock";

    private FileStream? _stream;

    private DataDirectoryLock(FileStream? stream)
    {
        _stream = stream;
    }

    /// <summary>The lock, or null with <paramref name="problem"/> when another process holds it or it cannot be taken.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string problem)
    {
        string path = Path.Combine(dataDirectory, FileName);
        // Looked at without following links: a link or a folder in its place is named, never opened.
        if (NotALockFile(path, out problem))
            return null;

        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            // Unbuffered: a process id that cannot be written (a full disk) must not fail again at close.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (CanCreateFileIn(dataDirectory))
            {
                problem = $"another Bowline is already running on {dataDirectory}";
                return null;
            }

            // The folder cannot be written at all (read-only, full): nothing can be saved there, so
            // there is nothing two instances could overwrite. Play without the lock.
            return new DataDirectoryLock(null);
        }

        // A link swapped in between the look and the open: let go before anything is written.
        if (NotALockFile(path, out problem))
        {
            stream.Dispose();
            return null;
        }

        try
        {
            // Only now, holding the lock on a plain file of ours, is the old process id replaced.
            stream.SetLength(0);
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk cannot write the process id; the lock itself still holds.
        }

        return new DataDirectoryLock(stream);
    }

    /// <summary>True (with the reason and what to do) when something other than a plain file, or nothing, stands at <paramref name="path"/>.</summary>
    private static bool NotALockFile(string path, out string problem)
    {
        problem = "";
        var info = new FileInfo(path);
        string? target = info.LinkTarget;
        if (target != null)
        {
            string dangling = RegularFile.TargetExists(path) ? "" : ", which does not exist";
            problem = $"the lock {path} is a symbolic link (to {target}{dangling}); the game does not follow links for its lock, so it is left alone. Remove it and start again";
            return true;
        }

        if (Directory.Exists(path))
        {
            problem = $"the lock {path} is a folder, not a file; remove it and start again";
            return true;
        }

        if (info.Exists && !RegularFile.IsRegular(path, out string what))
        {
            problem = $"the lock {path} {what}; remove it and start again";
            return true;
        }

        return false;
    }

    // The folder takes new files, so what failed was the lock: someone else holds it.
    private static bool CanCreateFileIn(string dataDirectory)
    {
        string probe = Path.Combine(dataDirectory, ".bowline-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>False when the folder could not hold a lock file (nothing is saved there either).</summary>
    public bool IsHeld => _stream != null;

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Closing releases the lock whatever the disk says.
        }

        _stream = null;
    }
}
