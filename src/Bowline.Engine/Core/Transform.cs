using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object within its parent. World values are
/// cached and recomputed only after something in the parent chain changed.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty, so the inverse is worked out when first asked for and not on each
    /// Refresh.
    /// </summary>
    private bool _inverseValid;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform or a parent; lets caches notice movement cheaply.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null)
                t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length because Refresh builds the matrix from it.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A matrix that cannot be inverted, for instance one with a zero scale on an axis,
            // leaves identity here, and InverseTransformPoint then returns its input unchanged.
            if (!_inverseValid)
            {
                // Kept until the next change: points are often brought into the same space many times a frame.
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
                _inverseValid = true;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // With an unrotated, unscaled parent at (10,0,0), setting (12,0,0) stores the local
        // position (2,0,0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left to
        // recover the local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew a rotated parent could add.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value, Vec.Up);
    }

    public Vector3 Right => Vector3.Transform(Vec.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Vec.Up, Rotation);

    /// <summary>
    /// Same result as setting Position and Rotation in turn, but descendants are marked and Version
    /// is raised once instead of twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vec.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it was.
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f)
            Rotation = Quat.LookRotation(d, worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// The new turn is multiplied on the right, so it is about the transform's own axes and not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quat.Euler(eulerDegrees);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (parent == Parent)
            return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too. A
        // loop in the chain would leave Root and Refresh without an end.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{parent!.Name}'.");
        }

        // Read before relinking, because these values are computed through the old parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        // The transform becomes the last child of its new parent.
        parent?._children.Add(this);

        // When false, the local values are kept and the object takes up that same offset under the
        // new parent.
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                Vector3 ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 becomes a local 3.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }

        // Comes before the active refresh, so anything that reads world values from there on sees
        // the new placement.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a direct child by name, or a path such as "Body/Bow".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        // Descends one level per part. The first child with a matching name is taken and there is
        // no going back: if two children are named "Body" and only the second holds "Bow",
        // "Body/Bow" gives null.
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
                return null;
            current = next;
        }

        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk begins here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    /// <summary>
    /// A root reports 0, the same as a first child.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent == null)
            return;
        // Order does not enter the matrices, so nothing is marked dirty; it does decide which
        // child the searches visit first.
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>
    /// The live list, not a copy, so changes to parenting show up in it while a caller is walking
    /// it.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Detaches without touching active flags (the object is being destroyed).</summary>
    internal void SetParentSilently(Transform? parent)
    {
        // Unlike SetParent, this does not check for loops and leaves the local values alone, so
        // the world position can change.
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend: 6 over 2 gives 3, while 6 over 0 gives 6 and not
    /// infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Registered colliders on this object; while there are any, moves are reported to the physics broad phase.</summary>
    internal int PhysicsWatchers { get; set; }

    /// <summary>Already waiting in the physics world's list of moved transforms.</summary>
    internal bool PhysicsMoved { get; set; }

    /// <summary>Renderers and scene texts on this object filed in the world's render grid; while there are any, moves are reported to it.</summary>
    internal int RenderWatchers { get; set; }

    /// <summary>Already waiting in the render grid's list of moved transforms.</summary>
    internal bool RenderMoved { get; set; }

    private void MarkDirty()
    {
        Version++;
        if (PhysicsWatchers > 0 && !PhysicsMoved)
        {
            PhysicsMoved = true;
            GameObject.World.Physics.TransformMoved(this);
        }

        if (RenderWatchers > 0 && !RenderMoved)
            GameObject.World.RenderGrid?.Report(this);

        // Refresh cleans the parent chain first, so a clean transform has clean ancestors; a dirty
        // one therefore has dirty descendants, already counted and reported when they went dirty.
        if (_dirty)
            return;

        _dirty = true;
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        // Scale, then rotation, then translation, without the two full matrix products.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 s = _localScale;
        // Vectors multiply from the left as rows, so scaling row 1 by X, row 2 by Y and row 3 by Z
        // applies the scale before the rotation.
        local.M11 *= s.X;
        local.M12 *= s.X;
        local.M13 *= s.X;
        local.M21 *= s.Y;
        local.M22 *= s.Y;
        local.M23 *= s.Y;
        local.M31 *= s.Z;
        local.M32 *= s.Z;
        local.M33 *= s.Z;
        local.Translation = _localPosition;
        // The stored inverse belongs to the old matrix, so it must be dropped whenever that matrix
        // is rebuilt.
        _inverseValid = false;
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Local comes first, then the parent, and reading the parent's matrix refreshes it in
            // turn up to the root. A local (2,0,0) under an unrotated parent at (10,0,0) with
            // scale 2 lands at (14,0,0).
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Carried separately from the matrix, which also holds scale. Normalizing keeps
            // rounding errors from building up down a deep chain.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        // Cleared after the parent has been refreshed, which upholds the rule MarkDirty relies on:
        // a clean transform has clean ancestors.
        _dirty = false;
    }
}
