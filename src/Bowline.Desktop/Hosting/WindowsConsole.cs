using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// The Windows build is a GUI program (no console window behind the game), so when a player runs
/// it from a console its --help, --version and failure lines would go nowhere. Attaching to the
/// parent's console, when there is one and the output is not already redirected, brings them back.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        // A pipe or a file the caller gave us already works; only a GUI start without handles needs the console.
        IntPtr current = GetStdHandle(StdOutputHandle);
        if (current != IntPtr.Zero && current != new IntPtr(-1))
            return;
        if (!AttachConsole(AttachParentProcess))
            return;
        TextWriter? console = Open("CONOUT$");
        if (console == null)
            return;
        Console.SetOut(console);
        Console.SetError(console);
    }

    private static StreamWriter? Open(string device)
    {
        var handle = new SafeFileHandle(CreateFileW(device, GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero), ownsHandle: true);
        if (handle.IsInvalid)
            return null;
        return new StreamWriter(new FileStream(handle, FileAccess.Write)) { AutoFlush = true };
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
