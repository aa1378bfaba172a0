using System.Diagnostics;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>A small tmpfs mounted for one test (a real full or read-only disk); needs Linux and the right to mount.</summary>
public sealed class TmpfsMount : IDisposable
{
    /// <summary>Set to 1 where the machine can mount: then a failure to mount fails the test instead of skipping it.</summary>
    public const string RequireVariable = "BOWLINE_REQUIRE_MOUNT_TESTS";

    private TmpfsMount(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public static bool IsRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static TmpfsMount? TryCreate(int bytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs mounts need Linux";
            return null;
        }

        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bowline-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (!Run("mount", $"-t tmpfs -o size={bytes} tmpfs {path}", out string error))
        {
            Directory.Delete(path);
            reason = $"cannot mount a tmpfs here ({error.Trim()}); run as root or where mounting is allowed";
            return null;
        }

        return new TmpfsMount(path);
    }

    public void Remount(bool readOnly)
    {
        if (!Run("mount", $"-o remount,{(readOnly ? "ro" : "rw")} {Path}", out string error))
            throw new InvalidOperationException("remount failed: " + error);
    }

    /// <summary>Writes a filler file until the disk is full.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // No space left: that is the point.
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", Path, out _);
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string file, string arguments, out string error)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}
