using System.Numerics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Splines;

/// <summary>
/// Builds a flat strip along a spline on the same object, as wide as each point's size
/// (a road surface, a conveyor belt). UV channel 0 runs along the strip in world units times
/// its scale, plus its offset; channel 1 likewise, so a belt can scroll one layer.
/// </summary>
/// <remarks>
/// Vertices are in the object's local space (the renderer applies the transform), built from
/// world samples so the strip is <c>Size</c> world units wide whatever the object's scale.
/// Winding: every triangle is clockwise when seen from the side its normal points to, in the
/// game's left-handed, y-up frame; the top surface is clockwise seen from above (+Y). In plain
/// vector terms, cross(b - a, c - a) of a triangle (a, b, c) points along its face normal.
/// Rows are laid out per surface: top (left, right), then with a thickness bottom (left, right),
/// left side (bottom, top) and right side (top, bottom), each surface with its own vertices so
/// edges stay sharp.
/// </remarks>
public sealed class SplineMeshGenerator : Behaviour
{
    private const int MaxRows = 100_000;

    private SplineComputer? _spline;
    private bool _building;
    private bool _warned;

    public Mesh Mesh { get; } = new("SplineMesh");

    /// <summary>Rows of vertices per world unit along the spline.</summary>
    public float Resolution { get; set; } = 1f;

    /// <summary>Height of the strip above the curve.</summary>
    public float Offset { get; set; }

    /// <summary>Thickness; 0 makes a single flat surface.</summary>
    public float Thickness { get; set; }

    public System.Numerics.Vector2 Uv0Scale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Uv0Offset { get; set; }

    public System.Numerics.Vector2 Uv1Scale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Uv1Offset { get; set; }

    /// <summary>How V runs along the strip on channel 0 before scale and offset.</summary>
    public SplineUvMode Uv0Mode { get; set; } = SplineUvMode.Distance;

    /// <summary>How V runs along the strip on channel 1 before scale and offset.</summary>
    public SplineUvMode Uv1Mode { get; set; } = SplineUvMode.Distance;

    /// <summary>The spline this mesh follows (the one on the same object).</summary>
    public SplineComputer? Spline => FindSpline();

    /// <summary>Raised after the mesh was rebuilt.</summary>
    public event Action? OnMeshRebuilt;

    /// <summary>Rebuilds the mesh from the spline now.</summary>
    public void RebuildImmediate()
    {
        SplineComputer? spline = FindSpline();
        if (spline == null)
            return;
        Build(spline);
    }

    protected override void Awake()
    {
        SplineComputer? spline = FindSpline();
        if (spline != null)
            Build(spline);
    }

    protected override void OnDestroy()
    {
        if (_spline != null)
            _spline.OnRebuilt -= Spline_OnRebuilt;
        _spline = null;
        OnMeshRebuilt = null;
    }

    private SplineComputer? FindSpline()
    {
        if (_spline != null && !_spline.IsDestroyed)
            return _spline;
        _spline = GetComponent<SplineComputer>();
        if (_spline == null)
        {
            if (!_warned)
                World.Logger.Warning($"SplineMeshGenerator on '{Name}' has no SplineComputer on its object; no mesh is built.");
            _warned = true;
            return null;
        }

        _spline.OnRebuilt += Spline_OnRebuilt;
        return _spline;
    }

    private void Spline_OnRebuilt()
    {
        // A rebuild the generator itself set off (by querying a dirty spline) is already being handled.
        if (_building || IsDestroyed || _spline == null)
            return;
        Build(_spline);
    }

    private void Build(SplineComputer spline)
    {
        _building = true;
        try
        {
            BuildCore(spline);
        }
        finally
        {
            _building = false;
        }

        OnMeshRebuilt?.Invoke();
    }

    private void BuildCore(SplineComputer spline)
    {
        float length = spline.CalculateLength();
        int rows = 2;
        if (Resolution > 0f && length > 0f)
        {
            float wanted = MathF.Ceiling(length * Resolution) + 1f;
            rows = wanted > MaxRows ? MaxRows : Math.Max(2, (int)wanted);
        }

        bool thick = Thickness > 0f;
        int surfaces = thick ? 4 : 1;
        int perRow = 2 * surfaces;
        Mesh.Resize(rows * perRow, (rows - 1) * 6 * surfaces);

        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
            toLocal = Matrix4x4.Identity;

        // Normals go back to local space with the transpose of the local-to-world matrix.
        Matrix4x4 normalToLocal = Matrix4x4.Transpose(toWorld);

        Vector3[] vertices = Mesh.Vertices;
        Vector3[] normals = Mesh.Normals;
        System.Numerics.Vector2[] uv0 = Mesh.Uv0;
        System.Numerics.Vector2[] uv1 = Mesh.Uv1;
        var sample = default(SplineSample);
        int stride = rows * 2;

        for (int r = 0; r < rows; r++)
        {
            float along = rows == 1 ? 0f : (float)r / (rows - 1);
            float distance = length * along;
            double percent = length > 0f ? spline.DistanceToPercent(distance) : along;
            spline.Evaluate(percent, ref sample);

            Vector3 centre = sample.Position + sample.Up * Offset;
            Vector3 halfWidth = sample.Right * (sample.Size * 0.5f);
            Vector3 topLeft = centre - halfWidth;
            Vector3 topRight = centre + halfWidth;
            Vector3 up = LocalNormal(sample.Up, normalToLocal);

            int i = r * 2;
            Put(vertices, normals, uv0, uv1, i, topLeft, up, 0f, distance, along, toLocal);
            Put(vertices, normals, uv0, uv1, i + 1, topRight, up, 1f, distance, along, toLocal);
            if (!thick)
                continue;

            Vector3 drop = sample.Up * Thickness;
            Vector3 bottomLeft = topLeft - drop;
            Vector3 bottomRight = topRight - drop;
            Vector3 down = -up;
            Vector3 right = LocalNormal(sample.Right, normalToLocal);
            Vector3 left = -right;

            i = stride + r * 2;
            Put(vertices, normals, uv0, uv1, i, bottomRight, down, 1f, distance, along, toLocal);
            Put(vertices, normals, uv0, uv1, i + 1, bottomLeft, down, 0f, distance, along, toLocal);
            i = 2 * stride + r * 2;
            Put(vertices, normals, uv0, uv1, i, bottomLeft, left, 0f, distance, along, toLocal);
            Put(vertices, normals, uv0, uv1, i + 1, topLeft, left, 1f, distance, along, toLocal);
            i = 3 * stride + r * 2;
            Put(vertices, normals, uv0, uv1, i, topRight, right, 0f, distance, along, toLocal);
            Put(vertices, normals, uv0, uv1, i + 1, bottomRight, right, 1f, distance, along, toLocal);
        }

        // Each surface's row pairs (p, q) are ordered so that cross(forward, q - p) is its outward
        // normal; the quad between rows r and r + 1 is then (p0, p1, q0) and (q0, p1, q1).
        int[] indices = Mesh.Indices;
        int n = 0;
        for (int s = 0; s < surfaces; s++)
        {
            int baseIndex = s * stride;
            for (int r = 0; r < rows - 1; r++)
            {
                int p0 = baseIndex + r * 2;
                int q0 = p0 + 1;
                int p1 = p0 + 2;
                int q1 = p0 + 3;
                indices[n++] = p0;
                indices[n++] = p1;
                indices[n++] = q0;
                indices[n++] = q0;
                indices[n++] = p1;
                indices[n++] = q1;
            }
        }

        Mesh.MarkChanged();
    }

    private static Vector3 LocalNormal(Vector3 worldNormal, Matrix4x4 normalToLocal)
    {
        Vector3 n = Vector3.TransformNormal(worldNormal, normalToLocal);
        float len = n.Length();
        return len > 1e-9f ? n / len : worldNormal;
    }

    private void Put(Vector3[] vertices, Vector3[] normals, System.Numerics.Vector2[] uv0, System.Numerics.Vector2[] uv1,
        int i, Vector3 worldPosition, Vector3 localNormal, float across, float distance, float along, Matrix4x4 toLocal)
    {
        vertices[i] = Vector3.Transform(worldPosition, toLocal);
        normals[i] = localNormal;
        var raw0 = new System.Numerics.Vector2(across, Uv0Mode == SplineUvMode.Clip ? along : distance);
        var raw1 = new System.Numerics.Vector2(across, Uv1Mode == SplineUvMode.Clip ? along : distance);
        uv0[i] = raw0 * Uv0Scale + Uv0Offset;
        uv1[i] = raw1 * Uv1Scale + Uv1Offset;
    }
}
