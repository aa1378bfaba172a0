using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>
/// A solid contact as the receiving side sees it: the collider it touches and its own collider
/// that touches it. A value type, so reporting one allocates nothing.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Collider thisCollider)
    {
        Collider = collider;
        ThisCollider = thisCollider;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's collider (a child's, when the report reaches the body's object).</summary>
    public Collider ThisCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The point of the other collider nearest to this collider's centre: where they touch, near enough for effects.</summary>
    public Vector3 GetContactPoint() => Collider.ClosestPoint(ThisCollider.WorldBounds.Center);
}
