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
        problem = "";
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && !RegularFile.IsRegular(path, out string what))
            {
                problem = $"{path} {what}";
                return null;
            }

            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            // Unbuffered: a process id that cannot be written (a full disk) must not fail again at close.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0);
            try
            {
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
