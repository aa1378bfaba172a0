/*
 * Maps each built-in shape to a fixed, origin-centred local box, which MeshRenderer falls back on
 * when it has no mesh.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>Sizes of the built-in shapes, shared by renderers and the host that draws them.</summary>
public static class PrimitiveShapes
{
    /// <summary>
    /// Doubled to give the torus box its height: 0.3.
    /// </summary>
    public const float TorusTubeRadius = 0.15f;

    /// <summary>
    /// Unlisted types fall through to the unit cube, so a new shape of another size needs its own
    /// arm.
    /// </summary>
    public static Bounds LocalBounds(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule => Bounds.FromCenterSize(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => Bounds.FromCenterSize(Vector3.Zero, new Vector3(1f, 0f, 1f)),
        PrimitiveType.Quad => Bounds.FromCenterSize(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        PrimitiveType.Torus => Bounds.FromCenterSize(Vector3.Zero, new Vector3(1f, TorusTubeRadius * 2f, 1f)),
        _ => Bounds.FromCenterSize(Vector3.Zero, Vector3.One),
    };
}
