using System.Numerics;

namespace Bowline.Engine.Splines;

/// <summary>What a spline is at one parameter, in world space.</summary>
public struct SplineSample
{
    public Vector3 Position;

    /// <summary>Unit tangent.</summary>
    public Vector3 Forward;

    /// <summary>Unit sideways direction: (forward.z, 0, -forward.x) normalised, in the ground plane.</summary>
    public Vector3 Right;

    public Vector3 Up;

    public float Size;

    /// <summary>The parameter 0..1.</summary>
    public double Percent;
}
