using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bowline.Desktop.Input;

/// <summary>
/// Hears every mouse-button change the window system reports, before Raylib folds them into one
/// state per frame (a press and release within one frame leave no trace there). Raylib does not
/// export its window library, so on Linux the library's own symbol table gives the address of
/// the button-callback setter; the hook then chains to Raylib's callback, which keeps working
/// as before. Where that table is missing (other systems, another build) nothing is installed
/// and the input source falls back to Raylib's per-frame state.
/// </summary>
public static unsafe class MouseButtonHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "InitWindow";

    // One window per process, and the window library calls back through a plain function
    // pointer: the latch it feeds has to be reachable statically.
    private static PointerButtonLatch? s_latch;
    private static delegate* unmanaged<nint, int, int, int, void> s_previous;

    /// <summary>Whether the hook is feeding a latch.</summary>
    public static bool IsInstalled => s_latch != null;

    /// <summary>Installs the hook on the open window; false (and nothing changed) where it cannot.</summary>
    public static bool TryInstall(PointerButtonLatch latch, out string? reason)
    {
        reason = null;
        if (s_latch != null)
        {
            s_latch = latch;
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "the button hook is only available on Linux";
            return false;
        }

        try
        {
            string? path = LoadedRaylibPath();
            if (path == null)
            {
                reason = "the loaded Raylib library was not found";
                return false;
            }

            if (!ElfSymbols.TryFind(path, AnchorName, SetterName, out ulong anchorValue, out ulong setterValue))
            {
                reason = $"{Path.GetFileName(path)} carries no symbol table for {SetterName}";
                return false;
            }

            nint library = NativeLibrary.Load(path);
            nint anchor = NativeLibrary.GetExport(library, AnchorName);
            var setter = (delegate* unmanaged<nint, nint, nint>)(anchor - (nint)anchorValue + (nint)setterValue);
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                reason = "no window is open";
                return false;
            }

            nint previous = setter(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
            if (previous == 0)
            {
                // Raylib always sets one; without it this is not the window library we expect.
                setter(window, 0);
                reason = "Raylib's own button callback was missing";
                return false;
            }

            s_previous = (delegate* unmanaged<nint, int, int, int, void>)previous;
            s_latch = latch;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Button 0 is the left button; action 1 is a press, 0 a release (2 would be a repeat).
        if (button == 0 && action is 0 or 1)
            s_latch?.Record(action == 1);
        if (s_previous != null)
            s_previous(window, button, action, mods);
    }

    private static string? LoadedRaylibPath()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal))
                return path;
        }

        return null;
    }
}
