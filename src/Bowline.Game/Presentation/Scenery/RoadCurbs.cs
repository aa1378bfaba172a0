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

        int perRow = 2 * FacesPerSide * 2;
        Mesh.Resize(rows * perRow, (rows - 1) * 6 * FacesPerSide * 2);
        Vector3[] v = Mesh.Vertices;
        Vector3[] n = Mesh.Normals;
        Vector2[] uv = Mesh.Uv0;
        Vector3[] src = road.Vertices;
        Vector3[] srcNormals = road.Normals;
        float along = 0f;
        Vector3 previousMid = default;
        for (int r = 0; r < rows; r++)
        {
            Vector3 left = src[r * 2], right = src[r * 2 + 1];
            Vector3 mid = (left + right) * 0.5f;
            if (r > 0)
                along += Vector3.Distance(mid, previousMid);
            previousMid = mid;
            Vector3 across = right - left;
            float span = across.Length();
            across = span > 1e-6f ? across / span : Vector3.UnitX;
            Vector3 up = srcNormals[r * 2];
            if (up.LengthSquared() < 1e-8f)
                up = Vector3.UnitY;
            float tv = along / stripeLength;
            WriteSide(v, n, uv, r * perRow, left, -across, up, tv);
            WriteSide(v, n, uv, r * perRow + perRow / 2, right, across, up, tv);
        }

        int[] indices = Mesh.Indices;
        int k = 0;
        for (int face = 0; face < FacesPerSide * 2; face++)
        {
            int first = face * 2;
            // The face normal of the first row tells which of the two windings faces outwards.
            Vector3 p = v[first], q = v[first + 1], pNext = v[first + perRow];
            bool flip = Vector3.Dot(Vector3.Cross(pNext - p, q - p), n[first]) < 0f;
            for (int r = 0; r < rows - 1; r++)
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
