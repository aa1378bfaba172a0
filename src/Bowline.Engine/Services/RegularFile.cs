using System.Runtime.InteropServices;

namespace Bowline.Engine.Services;

/// <summary>
/// Reads files that come from outside (content, remote configuration): only regular files, and
/// never more than a cap, so a FIFO, a device or a huge file is refused by name in bounded time.
/// </summary>
public static partial class RegularFile
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>True when <paramref name="path"/> (links followed) is a regular file; otherwise <paramref name="problem"/> says what it is.</summary>
    public static bool IsRegular(string path, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            // Windows has no FIFOs or device nodes in the file system's namespace.
            if (File.Exists(path))
                return true;
            problem = Directory.Exists(path) ? "is a folder, not a file" : "file not found";
            return false;
        }

        int type = FileType(path);
        if (type == RegularType)
            return true;
        problem = type switch
        {
            -1 => "file not found",
            DirectoryType => "is a folder, not a file",
            0x1000 => "is a FIFO, not a regular file",
            0x2000 or 0x6000 => "is a device, not a regular file",
            0xC000 => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
        return false;
    }

    /// <summary>True when something exists at <paramref name="path"/> with links followed (false for a dangling link).</summary>
    public static bool TargetExists(string path) =>
        OperatingSystem.IsWindows() ? File.Exists(path) || Directory.Exists(path) : FileType(path) != -1;

    /// <summary>The whole file, or null with <paramref name="problem"/> when it is not a regular file, is over <paramref name="maxBytes"/> or cannot be read.</summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string problem)
    {
        if (!IsRegular(path, out problem))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                problem = $"is {stream.Length} bytes, over the cap of {maxBytes} bytes";
                return null;
            }

            // The length can change under us; read at most one byte past the cap to tell.
            var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = $"is over the cap of {maxBytes} bytes";
                        return null;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }

                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                    break;
                total += read;
            }

            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
    }

    // The runtime's own stat, whose result layout the runtime fixes on every Unix (mode at byte 4).
    private static unsafe int FileType(string path)
    {
        byte* status = stackalloc byte[512];
        if (Stat(path, status) != 0)
            return -1;
        return *(int*)(status + 4) & TypeMask;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* output);
}
