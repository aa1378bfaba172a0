using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Draws a built-in shape or a mesh with a material at its object's transform. A mesh, when
/// set, wins over the primitive. Per-object overrides go in a property block.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistryEntry
{
    private MaterialPropertyBlock? _block;
    private PrimitiveType? _primitive;
    private Mesh? _mesh;
    private bool _isGround;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    public PrimitiveType? Primitive
    {
        get => _primitive;
        set
        {
            if (_primitive == value)
                return;
            _primitive = value;
            ShapeChanged();
        }
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A coarser version of <see cref="Mesh"/> with the same bounds, which hosts may draw instead
    /// when the object is only a few dozen pixels across on screen (null: always the full mesh).
    /// </summary>
    public Mesh? LowDetailMesh { get; set; }

    /// <summary>The shared material; null draws in plain white.</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Added to the camera distance when sorting transparent objects (positive draws earlier, i.e. further back).</summary>
    public float SortingOffset { get; set; }

    /// <summary>Drawn this frame: enabled and on an active object.</summary>
    public bool Visible => IsActiveAndEnabled;

    /// <summary>
    /// Share of the colour's alpha that is drawn (1: as set). The game lowers it for what comes
    /// between the camera and what the camera follows, so nothing fills the view.
    /// </summary>
    public float ViewFade { get; set; } = 1f;

    /// <summary>Ground the camera looks down on (a road, a lawn): never faded for the view.</summary>
    public bool IsGround
    {
        get => _isGround;
        set
        {
            if (_isGround == value)
                return;
            _isGround = value;
            ShapeChanged();
        }
    }

    /// <summary>Where the world's render grid files this renderer (-1: not filed).</summary>
    internal int GridSlot { get; set; } = -1;

    /// <summary>The overrides set with <see cref="SetPropertyBlock"/>, or null when there are none.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block == null || _block.IsEmpty ? null : _block;

    public Bounds LocalBounds => Mesh != null ? Mesh.LocalBounds : Primitive is PrimitiveType p ? PrimitiveShapes.LocalBounds(p) : default;

    /// <summary>Copies the block's values into this renderer (null clears them), as classic engines do.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }

        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (_block == null)
            block.Clear();
        else
            _block.CopyTo(block);
    }

    /// <summary>A colour as drawn: the property block's override, else the material's, else <paramref name="fallback"/>.</summary>
    public Color ResolveColor(string name, Color fallback)
    {
        if (_block != null && _block.TryGetColor(name, out Color c))
            return c;
        if (Material != null && Material.TryGetColor(name, out c))
            return c;
        return fallback;
    }

    /// <summary>A float as drawn: the property block's override, else the material's, else <paramref name="fallback"/>.</summary>
    public float ResolveFloat(string name, float fallback)
    {
        if (_block != null && _block.TryGetFloat(name, out float f))
            return f;
        if (Material != null && Material.TryGetFloat(name, out f))
            return f;
        return fallback;
    }

    /// <summary>The world-space box around the transformed local bounds.</summary>
    public Bounds GetWorldBounds()
    {
        Bounds local = LocalBounds;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector3 c = Vector3.Transform(local.Center, m);
        Vector3 e = local.Size * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    private void ShapeChanged()
    {
        if (GridSlot >= 0)
            World.RenderGrid?.Report(Transform);
    }

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
