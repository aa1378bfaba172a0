using System.Text;

namespace Bowline.Engine.Services;

/// <summary>
/// Writes a whole file so a crash at any moment leaves either the old file or the new one, never
/// a half: the text goes to a temporary file beside it, is flushed to the disk, and then renamed
/// over the old one (a rename within a folder is atomic).
/// </summary>
public static class AtomicFile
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
