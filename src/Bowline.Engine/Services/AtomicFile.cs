using System.Runtime.InteropServices;
using System.Text;

namespace Bowline.Engine.Services;

/// <summary>
/// Writes a whole file so a crash at any moment leaves either the old file or the new one, never
/// a half: the text goes to a temporary file beside it, is flushed to the disk, and then renamed
/// over the old one (a rename within a folder is atomic). On Linux and macOS the folder is flushed
/// too, so a power cut just after a save keeps the new name pointing at the new file.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The temporary file's suffix; one left behind is the remains of an interrupted write.</summary>
    public const string TemporarySuffix = ".saving";

    /// <summary>Writes <paramref name="text"/> (UTF-8, no BOM) to <paramref name="path"/>; <paramref name="wrap"/> lets tests put a failing stream in the way.</summary>
    public static void WriteAllText(string path, string text, Func<Stream, Stream>? wrap = null)
    {
        string full = Path.GetFullPath(path);
        string temporary = full + TemporarySuffix;
        byte[] bytes = new UTF8Encoding(false).GetBytes(text);
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Stream target = wrap != null ? wrap(file) : file;
                target.Write(bytes, 0, bytes.Length);
                target.Flush();
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        SyncFolder(Path.GetDirectoryName(full));
    }

    private const int ReadOnly = 0; // O_RDONLY on Linux and macOS

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    // The rename lives in the folder's entries, which the file's own flush does not write. The new
    // file is already in place, so a folder that cannot be flushed (a file system without it) does
    // not fail the save; Windows commits the rename with the file.
    private static void SyncFolder(string? folder)
    {
        if (folder == null || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0)
                return;
            _ = FileSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename is still atomic, only not yet forced to the disk.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is whole either way; a stray temporary file is harmless.
        }
    }
}
