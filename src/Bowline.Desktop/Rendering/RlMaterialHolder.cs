using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>Raylib's default material, for drawing unlit when the scene shader is not available.</summary>
internal sealed unsafe class RlMaterialHolder : IDisposable
{
    private Material _material = Raylib.LoadMaterialDefault();

    /// <summary>Draws one mesh with Raylib's default shader (matrix already in Raylib's column-vector layout).</summary>
    public void Draw(GpuMesh mesh, Texture2D texture, Vector4 color, Matrix4x4 nativeTransform)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            RaylibSpace.ToByte(color.X), RaylibSpace.ToByte(color.Y), RaylibSpace.ToByte(color.Z), RaylibSpace.ToByte(color.W));
        Raylib.DrawMesh(mesh.Mesh, _material, nativeTransform);
    }

    public void Dispose()
    {
        // The maps array is ours; the default shader and texture belong to Raylib.
        Raylib.MemFree(_material.Maps);
    }
}
