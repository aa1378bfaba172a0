using System.Runtime.InteropServices;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// What OpenGL the open window got (used to spot a software rasteriser, where multisampling costs
/// more than it gives), and the two GL calls Raylib does not offer: a flush and a full clear.
/// </summary>
internal static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private const uint GlColorDepthStencilBits = 0x4000 | 0x0100 | 0x0400;

    private static bool _flushUnavailable;
    private static bool _clearUnavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearLinux(uint mask);

    private const uint GlSamples = 0x80A9;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerLinux(uint name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    /// <summary>
    /// Hands the commands so far to the driver without waiting for them. Between the scene and the
    /// UI this lets a CPU rasteriser start on the scene while the UI is built, instead of stopping
    /// the game thread at the UI's first buffer upload until the whole scene is drawn.
    /// </summary>
    public static void Flush() => TryCall(ref _flushUnavailable, static () => FlushLinux());

    /// <summary>
    /// Clears colour, depth and stencil to the colour last given to rlClearColor. Raylib clears
    /// colour and depth only; on a combined depth-stencil buffer that makes the driver keep every
    /// pixel's stencil bits, a read-modify-write per pixel that a CPU rasteriser pays in full. The
    /// game uses no stencil, so clearing it too lets the whole buffer be filled at once. False when
    /// the call is not available here (the caller clears the usual way).
    /// </summary>
    public static bool ClearAll() => TryCall(ref _clearUnavailable, static () => ClearLinux(GlColorDepthStencilBits));

    /// <summary>Makes a libGL call; one that is missing here is remembered and not tried again.</summary>
    private static bool TryCall(ref bool unavailable, Action call)
    {
        if (unavailable || !OperatingSystem.IsLinux())
            return false;
        try
        {
            call();
            return true;
        }
        catch (DllNotFoundException)
        {
            unavailable = true;
        }
        catch (EntryPointNotFoundException)
        {
            unavailable = true;
        }

        return false;
    }

    /// <summary>Samples per pixel of the current framebuffer (0 without multisampling), or -1 where it cannot be asked.</summary>
    public static unsafe int Samples()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        try
        {
            int samples = -1;
            GetIntegerLinux(GlSamples, &samples);
            return samples;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>The GL_RENDERER string of the current context, or null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            IntPtr p = GetStringLinux(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Mesa's CPU rasterisers (Xvfb, virtual machines without a GPU).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}
