using Bowline.Engine.Rendering;

namespace Bowline.Engine.Splines;

/// <summary>
/// Builds a flat strip along a spline on the same object, as wide as each point's size
/// (a road surface, a conveyor belt). UV channel 0 runs along the strip in world units times
/// its scale, plus its offset; channel 1 likewise, so a belt can scroll one layer.
/// </summary>
public sealed class SplineMeshGenerator : Behaviour
{
    public Mesh Mesh { get; } = new("SplineMesh");

    /// <summary>Rows of vertices per world unit along the spline.</summary>
    public float Resolution { get; set; } = 1f;

    /// <summary>Height of the strip above the curve.</summary>
    public float Offset { get; set; }

    /// <summary>Thickness; 0 makes a single flat surface.</summary>
    public float Thickness { get; set; }

    public System.Numerics.Vector2 Uv0Scale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Uv0Offset { get; set; }

    public System.Numerics.Vector2 Uv1Scale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Uv1Offset { get; set; }

    /// <summary>Rebuilds the mesh from the spline now.</summary>
    public void RebuildImmediate() => throw new NotImplementedException();
}
