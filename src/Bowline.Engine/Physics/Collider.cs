using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>
/// Base of the box and sphere colliders. A collider takes part in queries and contacts while
/// it is enabled and its object is active; its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers report contacts but never block the character controller.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The world-space bounds used by the broad phase and by the renderer's debug view.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Nearest entry distance of a ray into this collider, if it is hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether a world-space sphere touches this collider.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);
}
