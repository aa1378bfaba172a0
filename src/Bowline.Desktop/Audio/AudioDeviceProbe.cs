namespace Bowline.Desktop.Audio;

/// <summary>
/// Whether opening the sound device is worth trying. On Linux a machine with no sound card and no
/// sound server only makes the audio libraries print pages of errors, so it is skipped there.
/// </summary>
public static class AudioDeviceProbe
{
    public static bool LikelyHasDevice()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (!Directory.Exists("/dev/snd"))
                return false;
            foreach (string _ in Directory.EnumerateFiles("/dev/snd", "pcmC*"))
                return true;
            return false;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
