/*
 * Binds native rlgl draw calls that act on whichever vertex array and shader are bound at the
 * time, so callers bind both first.
 */
using System.Runtime.InteropServices;

namespace Bowline.Desktop.Rendering;

/// <summary>The rlgl calls the C# binding leaves out, straight from the bundled raylib library.</summary>
internal static unsafe partial class RlglNative
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArray")]
    public static partial void DrawVertexArray(int offset, int count);

    /// <summary>
    /// Indices are read as 16-bit; with an element buffer bound, a null buffer means start at its
    /// beginning, and count is indices, not triangles.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayElements")]
    public static partial void DrawVertexArrayElements(int offset, int count, void* buffer);

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayInstanced")]
    public static partial void DrawVertexArrayInstanced(int offset, int count, int instances);

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static partial void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    /// <summary>
    /// Divisor 0 advances the attribute per vertex, 1 once per instance; the setting stays with the
    /// bound vertex array.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "rlSetVertexAttributeDivisor")]
    public static partial void SetVertexAttributeDivisor(uint index, int divisor);
}
