using System.Runtime.InteropServices;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Asks the X server, before the window library is started, whether it can be reached and whether
/// it gives an OpenGL 3.3 core context. The window library does not survive either failure (it
/// crashes inside its own start-up), so these are found out first, in a child process: a driver
/// that crashes while asked is then a reason to report, and nothing the check did to the GL
/// driver's state (its threads, its per-display data) is left in the game's own process.
/// </summary>
internal static unsafe partial class GlxProbe
{
    /// <summary>The hidden first argument that makes the executable run the check and print its outcome.</summary>
    public const string ChildFlag = "--probe-x11-gl";

    /// <summary>The check in a child of this executable: its outcome, with a crash or a hang counted as a failure to start OpenGL.</summary>
    public static Outcome CheckInChild(string display, out string detail)
    {
        detail = "";
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet bowline.dll" the child needs the assembly; the packaged executable is enough alone.
        if (Path.GetFileNameWithoutExtension(psi.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add(ChildFlag);
        psi.ArgumentList.Add(display);
        using var child = System.Diagnostics.Process.Start(psi);
        if (child == null)
            return Check(display, out detail);
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(20_000))
        {
            child.Kill(entireProcessTree: true);
            detail = "the driver did not answer within 20 s";
            return Outcome.DriverFailed;
        }

        child.WaitForExit();
        string line = output.Result.Trim();
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        string name = space < 0 ? line : line[..space];
        if (child.ExitCode == 0 && Enum.TryParse(name, out Outcome outcome))
        {
            detail = space < 0 ? "" : line[(space + 1)..];
            return outcome;
        }

        detail = child.ExitCode > 128 ? $"it crashed with signal {child.ExitCode - 128}" : $"exit {child.ExitCode}";
        return Outcome.DriverFailed;
    }

    /// <summary>The child's side: one line, the outcome's name and the GL version read.</summary>
    public static int RunAsChild(string display)
    {
        Outcome outcome = Check(display, out string detail);
        Console.Out.WriteLine($"{outcome} {detail}".TrimEnd());
        Console.Out.Flush();
        return 0;
    }

    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x00000001;
    private const int GlxDrawableType = 0x8010;
    private const int GlxPbufferBit = 0x00000004;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x00000001;
    private const uint GlVersion = 0x1F02;

    private static int _xErrors;

    public enum Outcome
    {
        Ok,
        NoX11Library,
        NoGlLibrary,
        DisplayUnreachable,
        NoGlx,
        NoGl33,
        DriverFailed,
    }

    /// <summary>The outcome, with the GL version string the server offers where one was read.</summary>
    public static Outcome Check(string display, out string detail)
    {
        detail = "";
        if (!NativeLibrary.TryLoad(X11, out IntPtr x11))
            return Outcome.NoX11Library;
        NativeLibrary.Free(x11);
        if (!NativeLibrary.TryLoad(Gl, out IntPtr gl))
            return Outcome.NoGlLibrary;
        NativeLibrary.Free(gl);

        IntPtr dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
            return Outcome.DisplayUnreachable;
        delegate* unmanaged<IntPtr, IntPtr, int> previous = null;
        try
        {
            int errorBase, eventBase;
            if (glXQueryExtension(dpy, &errorBase, &eventBase) == 0)
                return Outcome.NoGlx;

            // Context creation reports a refused version as an X error; count them instead of
            // letting Xlib's default handler end the process.
            previous = XSetErrorHandler(&OnXError);
            _xErrors = 0;
            int screen = XDefaultScreen(dpy);
            int* fbAttribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
            int count;
            IntPtr* configs = glXChooseFBConfig(dpy, screen, fbAttribs, &count);
            if (configs == null || count == 0)
                return Outcome.NoGl33;
            IntPtr config = configs[0];
            _ = XFree((IntPtr)configs);

            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null)
                return Outcome.NoGl33;
            int* ctxAttribs = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            IntPtr context = create(dpy, config, IntPtr.Zero, 1, ctxAttribs);
            _ = XSync(dpy, 0);
            if (context == IntPtr.Zero || _xErrors > 0)
                return Outcome.NoGl33;

            int* pbAttribs = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            IntPtr pbuffer = glXCreatePbuffer(dpy, config, pbAttribs);
            _ = XSync(dpy, 0);
            if (pbuffer != IntPtr.Zero && _xErrors == 0 && glXMakeContextCurrent(dpy, pbuffer, pbuffer, context) != 0)
            {
                detail = Marshal.PtrToStringUTF8(glGetString(GlVersion)) ?? "";
                _ = glXMakeContextCurrent(dpy, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            }

            if (pbuffer != IntPtr.Zero)
                glXDestroyPbuffer(dpy, pbuffer);
            glXDestroyContext(dpy, context);
            _ = XSync(dpy, 0);
            return IsAtLeast33(detail) || detail.Length == 0 ? Outcome.Ok : Outcome.NoGl33;
        }
        finally
        {
            if (previous != null)
                XSetErrorHandler(previous);
            _ = XCloseDisplay(dpy);
        }
    }

    /// <summary>True for a GL version string of 3.3 or above ("4.5 (Core Profile) Mesa 22.3.6").</summary>
    public static bool IsAtLeast33(string version)
    {
        int dot = version.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot + 1 >= version.Length || !int.TryParse(version.AsSpan(0, dot), out int major))
            return false;
        int minor = version[dot + 1] - '0';
        if (minor is < 0 or > 9)
            return false;
        return major > 3 || (major == 3 && minor >= 3);
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xErrors++;
        return 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(IntPtr display, int* errorBase, int* eventBase);

    [LibraryImport(Gl)]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attribs, int* count);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial IntPtr glXCreatePbuffer(IntPtr display, IntPtr config, int* attribs);

    [LibraryImport(Gl)]
    private static partial void glXDestroyPbuffer(IntPtr display, IntPtr pbuffer);

    [LibraryImport(Gl)]
    private static partial int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(Gl)]
    private static partial IntPtr glGetString(uint name);
}
