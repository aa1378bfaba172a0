using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds WorldBounds => throw new NotImplementedException();

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) => throw new NotImplementedException();

    public override bool OverlapsSphere(Vector3 center, float radius) => throw new NotImplementedException();
}
