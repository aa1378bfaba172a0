/*
 * Keeps a world-space oriented box derived from the local centre, the size and the transform, and
 * answers ray, sphere and closest-point queries by passing that box to Intersection. Queries read
 * it through WorldBox, which calls EnsureWorldShape first; ComputeWorldShape fills both the box
 * and CachedBounds.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>An oriented box: <see cref="Collider.Center"/> and <see cref="Size"/> in local space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private OrientedBox _box;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // The size is stored before ShapeChanged is called, so anything that reacts to the
            // call reads the new value.
            _size = value;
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

    internal OrientedBox WorldBox
    {
        get
        {
            EnsureWorldShape();
            return _box;
        }
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // RaycastUnit expects a unit direction, so it is normalised here; a direction that cannot
        // be normalised counts as a miss with zeroed outputs.
        if (!TryNormalize(direction, out Vector3 unit))
        {
            distance = 0f;
            normal = default;
            return false;
        }

        return RaycastUnit(origin, unit, maxDistance, out distance, out normal);
    }

    public override bool OverlapsSphere(Vector3 center, float radius) => Intersection.SphereBox(center, radius, WorldBox);

    public override Vector3 ClosestPoint(Vector3 position) => Intersection.ClosestPointOnBox(WorldBox, position);

    internal override bool RaycastUnit(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal) =>
        Intersection.RayBox(origin, unitDirection, maxDistance, WorldBox, out distance, out normal);

    internal override bool ComputeSpherePush(Vector3 center, float radius, out Vector3 push) =>
        Intersection.SpherePushOutOfBox(center, radius, WorldBox, out push);

    private protected override void ComputeWorldShape(Transform t)
    {
        Quaternion rot = t.Rotation;
        Vector3 scale = t.LossyScale;
        _box.Center = t.TransformPoint(Center);
        _box.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        _box.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        _box.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // Abs keeps the half extents positive under a mirroring scale: size 2 with scale -3 gives
        // 3.
        _box.Half = Vector3.Abs(_size * scale) * 0.5f;
        // Must come last, because the bounds are worked out from the centre, axes and half extents
        // set above.
        CachedBounds = _box.ToBounds();
    }
}
