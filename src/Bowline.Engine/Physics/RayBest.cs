using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>The nearest hit found so far by a ray cast in progress.</summary>
internal struct RayBest
{
    public Collider? Collider;
    public float Distance;
    public Vector3 Normal;
}
