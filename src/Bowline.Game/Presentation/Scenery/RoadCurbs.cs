using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Raised curbs just outside both edges of a road, built from the rows of the road's own surface
/// mesh so they follow every bend, and rebuilt whenever that mesh is. Each curb is an inner face,
/// a top and an outer face that drops below the grass, so the road reads as a raised path. It sits
/// on a child of the road object with an identity local transform: both meshes share one space.
/// </summary>
public sealed class RoadCurbs : Behaviour
{
    private const int FacesPerSide = 3;

    private SplineMeshGenerator? _source;

    public Mesh Mesh { get; } = new("RoadCurbs");

    /// <summary>Width of each curb beyond the road edge.</summary>
    public float width = 0.45f;

    /// <summary>Height of the curb's top above the road surface.</summary>
    public float height = 0.12f;

    /// <summary>How far the outer face reaches below the road surface (below the grass).</summary>
    public float depth = 0.6f;

    /// <summary>World units along the road per repeat of the curb texture's v.</summary>
    public float stripeLength = 2f;

    public SplineMeshGenerator? Source => _source;

    /// <summary>Follows <paramref name="source"/>'s surface from now on and builds the curbs once.</summary>
    public void Bind(SplineMeshGenerator source)
    {
        if (_source != null)
            _source.OnMeshRebuilt -= Rebuild;
        _source = source;
        _source.OnMeshRebuilt += Rebuild;
        Rebuild();
    }

    public void Rebuild()
    {
        SplineMeshGenerator? source = _source;
        if (source == null || source.IsDestroyed)
            return;
        Mesh road = source.Mesh;
        int surfaces = source.Thickness > 0f ? 4 : 1;
        int rows = road.VertexCount / (2 * surfaces);
        if (rows < 2)
        {
            Mesh.Resize(0, 0);
            Mesh.MarkChanged();
            return;
        }

        // Rows where the road runs straight add nothing but thin triangles: keep a row only where
        // leaving it out would move an edge by more than StraightTolerance.
        float[] along = RowDistances(road.Vertices, rows);
        int kept = KeepRows(road.Vertices, rows, along);
        int perRow = 2 * FacesPerSide * 2;
        Mesh.Resize(kept * perRow, (kept - 1) * 6 * FacesPerSide * 2);
        Vector3[] v = Mesh.Vertices;
        Vector3[] n = Mesh.Normals;
        Vector2[] uv = Mesh.Uv0;
        Vector3[] src = road.Vertices;
        Vector3[] srcNormals = road.Normals;
        for (int row = 0; row < kept; row++)
        {
            int r = _keptRows[row];
            Vector3 left = src[r * 2], right = src[r * 2 + 1];
            Vector3 across = right - left;
            float span = across.Length();
            across = span > 1e-6f ? across / span : Vector3.UnitX;
            Vector3 up = srcNormals[r * 2];
            if (up.LengthSquared() < 1e-8f)
                up = Vector3.UnitY;
            float tv = along[r] / stripeLength;
            WriteSide(v, n, uv, row * perRow, left, -across, up, tv);
            WriteSide(v, n, uv, row * perRow + perRow / 2, right, across, up, tv);
        }

        int[] indices = Mesh.Indices;
        int k = 0;
        for (int face = 0; face < FacesPerSide * 2; face++)
        {
            int first = face * 2;
            // The face normal of the first row tells which of the two windings faces outwards.
            Vector3 p = v[first], q = v[first + 1], pNext = v[first + perRow];
            bool flip = Vector3.Dot(Vector3.Cross(pNext - p, q - p), n[first]) < 0f;
            for (int r = 0; r < kept - 1; r++)
            {
                int p0 = r * perRow + first, q0 = p0 + 1, p1 = p0 + perRow, q1 = p1 + 1;
                if (!flip)
                {
                    indices[k++] = p0; indices[k++] = p1; indices[k++] = q0;
                    indices[k++] = q0; indices[k++] = p1; indices[k++] = q1;
                }
                else
                {
                    indices[k++] = p0; indices[k++] = q0; indices[k++] = p1;
                    indices[k++] = q0; indices[k++] = q1; indices[k++] = p1;
                }
            }
        }

        Mesh.MarkChanged();
    }

    /// <summary>How far a left-out row's edge may lie from the straight line between the rows kept either side of it.</summary>
    public const float StraightTolerance = 0.01f;

    /// <summary>The longest stretch one row of curb triangles may span.</summary>
    public const float MaxRowSpan = 12f;

    private int[] _keptRows = Array.Empty<int>();
    private float[] _along = Array.Empty<float>();

    // Distance along the road at each row (the middle of its two edge vertices).
    private float[] RowDistances(Vector3[] src, int rows)
    {
        if (_along.Length < rows)
            _along = new float[rows];
        _along[0] = 0f;
        for (int r = 1; r < rows; r++)
            _along[r] = _along[r - 1] + Vector3.Distance((src[r * 2] + src[r * 2 + 1]) * 0.5f, (src[r * 2 - 2] + src[r * 2 - 1]) * 0.5f);
        return _along;
    }

    // Picks the rows to build from, first and last always; returns how many.
    private int KeepRows(Vector3[] src, int rows, float[] along)
    {
        if (_keptRows.Length < rows)
            _keptRows = new int[rows];
        int kept = 0;
        int from = 0;
        _keptRows[kept++] = 0;
        while (from < rows - 1)
        {
            int to = from + 1;
            while (to + 1 < rows && along[to + 1] - along[from] <= MaxRowSpan && Straight(src, from, to + 1))
                to++;
            _keptRows[kept++] = to;
            from = to;
        }

        return kept;
    }

    // Whether every row strictly between a and b has both edges on the lines from row a to row b.
    private static bool Straight(Vector3[] src, int a, int b)
    {
        for (int side = 0; side < 2; side++)
        {
            Vector3 p = src[a * 2 + side], q = src[b * 2 + side];
            for (int r = a + 1; r < b; r++)
            {
                if (DistanceToSegment(src[r * 2 + side], p, q) > StraightTolerance)
                    return false;
            }
        }

        return true;
    }

    private static float DistanceToSegment(Vector3 x, Vector3 p, Vector3 q)
    {
        Vector3 pq = q - p;
        float lengthSquared = pq.LengthSquared();
        float t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(x - p, pq) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(x, p + pq * t);
    }

    protected override void OnDestroy()
    {
        if (_source != null)
            _source.OnMeshRebuilt -= Rebuild;
        _source = null;
    }

    // Three faces per side, two vertices each: inner (surface edge up to the top), top (edge out to
    // the outer rim), outer (rim down below the grass).
    private void WriteSide(Vector3[] v, Vector3[] n, Vector2[] uv, int i, Vector3 edge, Vector3 outward, Vector3 up, float tv)
    {
        Vector3 lip = edge + up * height;
        Vector3 rim = lip + outward * width;
        Vector3 foot = edge + outward * width - up * depth;
        Set(v, n, uv, i, edge, -outward, 0f, tv);
        Set(v, n, uv, i + 1, lip, -outward, 0.2f, tv);
        Set(v, n, uv, i + 2, lip, up, 0.2f, tv);
        Set(v, n, uv, i + 3, rim, up, 0.8f, tv);
        Set(v, n, uv, i + 4, rim, outward, 0.8f, tv);
        Set(v, n, uv, i + 5, foot, outward, 1f, tv);
    }

    private static void Set(Vector3[] v, Vector3[] n, Vector2[] uv, int i, Vector3 position, Vector3 normal, float u, float tv)
    {
        v[i] = position;
        n[i] = normal;
        uv[i] = new Vector2(u, tv);
    }
}
