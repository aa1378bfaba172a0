using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Debugging;

/// <summary>
/// A queued debug cube: <see cref="Transform"/> maps the unit cube (-0.5..0.5 on each axis) to
/// world space; solid cubes are filled (with the colour's alpha), others drawn as their edges.
/// </summary>
public readonly record struct DebugCube(Matrix4x4 Transform, Color Color, bool Solid, double ExpireTime)
{
    /// <summary>Corner <paramref name="index"/> (0..7, bit 0 = +x, bit 1 = +y, bit 2 = +z) in world space.</summary>
    public Vector3 GetCorner(int index)
    {
        var local = new Vector3((index & 1) != 0 ? 0.5f : -0.5f, (index & 2) != 0 ? 0.5f : -0.5f, (index & 4) != 0 ? 0.5f : -0.5f);
        return Vector3.Transform(local, Transform);
    }
}
