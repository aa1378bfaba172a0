/*
 * Binds OpenGL query functions straight from libGL. A query's life runs Gen, Begin, End,
 * GetResult, then Delete.
 */
using System.Runtime.InteropServices;

namespace Bowline.Desktop.Hosting;

/// <summary>The GL query calls Raylib does not offer, shared by the frame counters (fragments, passes).</summary>
internal static partial class GlQueries
{
    /// <summary>
    /// The caller provides room for n ids.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")]
    public static unsafe partial void Gen(int n, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteQueries")]
    public static unsafe partial void Delete(int n, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    public static partial void Begin(uint target, uint id);

    /// <summary>
    /// Takes no id: OpenGL ends whichever query is active on the target.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")]
    public static partial void End(uint target);

    /// <summary>
    /// Writes one 64-bit value through the pointer.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectui64v")]
    public static unsafe partial void GetResult(uint id, uint name, ulong* value);
}
