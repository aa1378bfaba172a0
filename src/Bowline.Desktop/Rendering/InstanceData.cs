using System.Numerics;
using System.Runtime.InteropServices;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// What one drawn mesh needs beyond its vertices, sent as per-instance vertex attributes so that
/// every object sharing a mesh and a texture is drawn in one call.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Size = 112;

    /// <summary>Object to world in Raylib's frame, row-vector; its rows are the shader's matrix columns.</summary>
    public Matrix4x4 Model;

    public Vector4 Color;

    /// <summary>Emission in rgb; the dissolve share still shown in w.</summary>
    public Vector4 EmissionDissolve;

    /// <summary>Texture scale in xy, offset in zw.</summary>
    public Vector4 TexScaleOffset;
}
