using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// What could stop the window from starting, found out before the window library is touched: a
/// native library that will not load, no display, a Wayland session without X, an X server that
/// cannot be reached, no OpenGL 3.3. Each gives one line naming the cause and what to do, where
/// the window library itself would crash without a word.
/// </summary>
public static class WindowPreflight
{
    /// <summary>Null when a window can be tried, else the reason it cannot.</summary>
    public static string? Check() => Check(Environment.GetEnvironmentVariable);

    public static string? Check(Func<string, string?> getEnvironment)
    {
        string? library = NativeLibraryProblem();
        if (library != null)
            return library;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;

        string? display = getEnvironment("DISPLAY");
        string? wayland = getEnvironment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (DISPLAY is not set): start the game from a desktop session, or run it with --headless or under xvfb-run"
                : $"only a Wayland display is set (WAYLAND_DISPLAY={wayland}) and the game's window needs X11: enable XWayland in your desktop session, or set DISPLAY";
        }

        GlxProbe.Outcome outcome = GlxProbe.CheckInChild(display, out string version);
        string mesaOverride = getEnvironment("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } o ? $" (MESA_GL_VERSION_OVERRIDE={o} is set: unset it)" : "";
        return outcome switch
        {
            GlxProbe.Outcome.Ok => null,
            GlxProbe.Outcome.NoX11Library => "the X11 client library libX11.so.6 could not be loaded: install it (Debian and Ubuntu: apt install libx11-6)",
            GlxProbe.Outcome.NoGlLibrary => "the OpenGL library libGL.so.1 could not be loaded: install your graphics driver's OpenGL (Debian and Ubuntu: apt install libgl1 libglx-mesa0)",
            GlxProbe.Outcome.DisplayUnreachable => $"cannot connect to the X display '{display}' (DISPLAY): check that the X server is running and that this user may use it (XAUTHORITY), or run with --headless",
            GlxProbe.Outcome.NoGlx => $"the X display '{display}' offers no OpenGL (no GLX extension): install or enable your graphics driver's OpenGL",
            GlxProbe.Outcome.DriverFailed => $"the graphics driver failed while starting OpenGL ({version}): update or reinstall the graphics driver{mesaOverride}",
            _ => $"the graphics driver does not offer OpenGL 3.3{(version.Length > 0 ? $" (it offers {version})" : "")}, which the game needs: update the graphics driver{mesaOverride}",
        };
    }

    /// <summary>Null when the bundled raylib loads, else a line naming the library, the loader's reason and what the game needs.</summary>
    public static string? NativeLibraryProblem()
    {
        try
        {
            NativeLibrary.Free(NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null));
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return $"the bundled native library {NativeFileName()} could not be loaded ({LoaderCause(e.Message)}); the game needs {Requirement()}";
        }
    }

    private static string NativeFileName() =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    private static string Requirement() =>
        OperatingSystem.IsWindows() ? "64-bit Windows 10 or newer"
        : OperatingSystem.IsMacOS() ? "macOS 15 or newer"
        : $"{(RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "64-bit Arm" : "x86-64")} Linux with glibc 2.35 or newer and OpenGL 3.3";

    /// <summary>The loader's own words for the first candidate file it found or tried, without the runtime's advice paragraph.</summary>
    internal static string LoaderCause(string message)
    {
        string? fallback = null;
        foreach (string raw in message.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("Unable to load", StringComparison.Ordinal))
                continue;
            // Lines that name a file and say what is wrong with it; prefer one that found the file but could not use it.
            if (line.Contains("raylib", StringComparison.OrdinalIgnoreCase) && line.Contains(':', StringComparison.Ordinal))
            {
                if (!line.Contains("No such file", StringComparison.Ordinal) && !line.Contains("cannot find", StringComparison.OrdinalIgnoreCase))
                    return Shorten(line);
                fallback ??= line;
            }
        }

        return Shorten(fallback ?? "not found next to the game");
    }

    private static string Shorten(string line) => line.Length > 240 ? line[..240] + "…" : line;
}
