using System.Runtime.InteropServices;

namespace Bowline.Desktop.Rendering;

/// <summary>The two rlgl draw calls the C# binding leaves out, straight from the bundled raylib library.</summary>
internal static unsafe partial class RlglNative
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArray")]
    public static partial void DrawVertexArray(int offset, int count);

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayElements")]
    public static partial void DrawVertexArrayElements(int offset, int count, void* buffer);
}
