using System.Numerics;

namespace Bowline.Engine.Splines;

/// <summary>A control point: a position and a size (a road's width, a belt's width).</summary>
public struct SplinePoint
{
    public Vector3 Position;
    public float Size;

    public SplinePoint(Vector3 position, float size = 1f)
    {
        Position = position;
        Size = size;
    }
}
