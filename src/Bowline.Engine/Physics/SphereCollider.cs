/*
 * Answers ray, overlap, closest-point and push-out queries for a sphere from a cached world-space
 * centre and radius. ComputeWorldShape fills that cache and the bounds from the local values and
 * the transform. Each query calls EnsureWorldShape before reading the cache, and setting the
 * radius calls ShapeChanged; a new query or shape property has to do the same.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            EnsureWorldShape();
            return CachedBounds;
        }
    }

    /// <summary>Centre and radius in world space.</summary>
    public void GetWorldSphere(out Vector3 center, out float radius)
    {
        EnsureWorldShape();
        center = _worldCenter;
        radius = _worldRadius;
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // A direction that cannot be normalized counts as a miss, with distance and normal zeroed.
        if (!TryNormalize(direction, out Vector3 unit))
        {
            distance = 0f;
            normal = default;
            return false;
        }

        return RaycastUnit(origin, unit, maxDistance, out distance, out normal);
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        EnsureWorldShape();
        return Intersection.SphereSphere(_worldCenter, _worldRadius, center, radius);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureWorldShape();
        Vector3 d = position - _worldCenter;
        float len = d.Length();
        // A point inside or on the sphere is returned unchanged, which also avoids dividing by
        // zero at the centre. With centre 0 and radius 2, (5,0,0) gives (2,0,0).
        return len <= _worldRadius ? position : _worldCenter + d / len * _worldRadius;
    }

    /// <summary>
    /// Expects a unit direction and does not normalize it; Raycast does that first.
    /// </summary>
    internal override bool RaycastUnit(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        EnsureWorldShape();
        return Intersection.RaySphere(origin, unitDirection, maxDistance, _worldCenter, _worldRadius, out distance, out normal);
    }

    internal override bool ComputeSpherePush(Vector3 center, float radius, out Vector3 push)
    {
        EnsureWorldShape();
        return Intersection.SpherePushOutOfSphere(center, radius, _worldCenter, _worldRadius, out push);
    }

    private protected override void ComputeWorldShape(Transform t)
    {
        Vector3 s = Vector3.Abs(t.LossyScale);
        _worldCenter = t.TransformPoint(Center);
        // Absolute values keep the radius non-negative under mirrored scale: radius 0.5 with scale
        // (1,-3,2) gives 1.5.
        _worldRadius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var e = new Vector3(_worldRadius);
        CachedBounds = new Bounds(_worldCenter - e, _worldCenter + e);
    }
}
