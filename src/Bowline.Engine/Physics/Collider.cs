using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>
/// Base of the box and sphere colliders. A collider takes part in queries and contacts while
/// it is enabled and its object is active; its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private Transform? _transform;
    private int _worldTransformVersion = -1;
    private int _worldShapeVersion = -1;

    /// <summary>Triggers report contacts but never block the character controller.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world-space bounds used by the broad phase and by the renderer's debug view.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Nearest entry distance of a ray into this collider, if it is hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether a world-space sphere touches this collider.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    // ---- Bookkeeping of the physics world ----

    internal int RegistryIndex { get; set; } = -1;

    internal bool IsRegistered => RegistryIndex >= 0;

    internal int PhysicsId { get; set; }

    internal Rigidbody? Body { get; set; }

    internal Transform? LastParent { get; set; }

    internal int QueryStamp { get; set; }

    /// <summary>Waiting in the physics world's list of colliders whose shape changed.</summary>
    internal bool ShapeQueued { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    /// <summary>0: not filed; 1: in grid cells; 2: in the list of colliders too large for cells.</summary>
    internal int BroadState { get; set; }

    internal int ShapeVersion { get; private set; }

    internal Transform CachedTransform => _transform ??= Transform;

    internal Bounds CachedBounds;

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Size or centre changed: world data and the broad phase must be refreshed.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (IsRegistered && !ShapeQueued)
        {
            ShapeQueued = true;
            World.Physics.ColliderReshaped(this);
        }
    }

    /// <summary>Recomputes world-space data only after the object or the shape changed.</summary>
    internal void EnsureWorldShape()
    {
        Transform t = CachedTransform;
        if (t.Version == _worldTransformVersion && ShapeVersion == _worldShapeVersion)
            return;
        _worldTransformVersion = t.Version;
        _worldShapeVersion = ShapeVersion;
        ComputeWorldShape(t);
    }

    /// <summary>Fills the world-space shape and <see cref="CachedBounds"/>.</summary>
    private protected abstract void ComputeWorldShape(Transform t);

    /// <summary>Ray with a unit direction (no normalising).</summary>
    internal abstract bool RaycastUnit(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>How far a sphere must move to stop overlapping this collider.</summary>
    internal abstract bool ComputeSpherePush(Vector3 center, float radius, out Vector3 push);

    private protected static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }

        unit = direction / len;
        return true;
    }
}
