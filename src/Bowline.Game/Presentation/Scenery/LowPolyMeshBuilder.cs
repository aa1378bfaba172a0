using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Collects flat-shaded, vertex-coloured facets (prisms, cones, boxes, lumpy blobs) into one mesh,
/// so a whole roadside piece is a single draw. Every facet gets its own three vertices so the
/// faces stay crisp, the casual low-poly look. Each part is convex, and every triangle is turned
/// to face away from its part's centre.
/// </summary>
public sealed class LowPolyMeshBuilder
{
    private static readonly int[] IcosaFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static readonly int[] OctaFaces =
    {
        0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4,
        2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5,
    };

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();

    /// <param name="coarse">
    /// Build the far version of a model: blobs of eight faces instead of twenty, prisms with
    /// fewer sides and no bottom caps (under the grass or facing down, never seen from above).
    /// </param>
    public LowPolyMeshBuilder(bool coarse = false)
    {
        Coarse = coarse;
    }

    public bool Coarse { get; }

    public int TriangleCount => _positions.Count / 3;

    /// <summary>One facet; its winding is chosen so its normal points away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float area = n.Length();
        if (area < 1e-9f)
            return;
        n /= area;
        Vector3 centroid = (a + b + c) / 3f;
        if (Vector3.Dot(n, centroid - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
    }

    /// <summary>
    /// A prism standing on <paramref name="baseCenter"/>: <paramref name="sides"/> faces, a bottom and a top
    /// radius (a top radius of 0 makes a cone), capped at both ends.
    /// </summary>
    public void Prism(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, float turnDegrees = 0f)
    {
        sides = Coarse ? Math.Max(4, sides / 2 + 1) : Math.Max(3, sides);
        Vector3 top = baseCenter + new Vector3(0f, height, 0f);
        Vector3 inside = baseCenter + new Vector3(0f, height * 0.35f, 0f);
        float turn = turnDegrees * Mathf.Deg2Rad;
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + i * MathF.PI * 2f / sides;
            float a1 = turn + (i + 1) * MathF.PI * 2f / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            if (!Coarse)
                Triangle(baseCenter, b0, b1, color, inside);
            if (topRadius <= 1e-4f)
            {
                Triangle(b0, b1, top, color, inside);
                continue;
            }

            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            Triangle(b0, b1, t1, color, inside);
            Triangle(b0, t1, t0, color, inside);
            Triangle(top, t1, t0, color, inside);
        }
    }

    /// <summary>An axis-aligned box turned by <paramref name="yawDegrees"/> about its centre's vertical.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0f)
    {
        Quaternion q = Quat.AngleAxis(yawDegrees, Vec.Up);
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = center + Vector3.Transform(local, q);
        }

        Quad(c[0], c[1], c[3], c[2], color, center); // front (-z)
        Quad(c[4], c[5], c[7], c[6], color, center); // back (+z)
        Quad(c[0], c[4], c[6], c[2], color, center); // left
        Quad(c[1], c[5], c[7], c[3], color, center); // right
        Quad(c[0], c[1], c[5], c[4], color, center); // bottom
        Quad(c[2], c[3], c[7], c[6], color, center); // top
    }

    /// <summary>
    /// A lumpy icosahedron: each corner pushed in or out by up to <paramref name="lumpiness"/> of its
    /// radius, the same way for the same <paramref name="seed"/>. Leaves, bushes and rocks.
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, Color color, int seed, float lumpiness = 0.15f)
    {
        if (Coarse)
        {
            CoarseBlob(center, radii, color, seed, lumpiness);
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[12];
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        corners[0] = new Vector3(-1f, t, 0f);
        corners[1] = new Vector3(1f, t, 0f);
        corners[2] = new Vector3(-1f, -t, 0f);
        corners[3] = new Vector3(1f, -t, 0f);
        corners[4] = new Vector3(0f, -1f, t);
        corners[5] = new Vector3(0f, 1f, t);
        corners[6] = new Vector3(0f, -1f, -t);
        corners[7] = new Vector3(0f, 1f, -t);
        corners[8] = new Vector3(t, 0f, -1f);
        corners[9] = new Vector3(t, 0f, 1f);
        corners[10] = new Vector3(-t, 0f, -1f);
        corners[11] = new Vector3(-t, 0f, 1f);
        for (int i = 0; i < corners.Length; i++)
        {
            float bump = 1f + lumpiness * (Hash(seed, i) * 2f - 1f);
            corners[i] = center + Vector3.Normalize(corners[i]) * radii * bump;
        }

        for (int f = 0; f < IcosaFaces.Length; f += 3)
            Triangle(corners[IcosaFaces[f]], corners[IcosaFaces[f + 1]], corners[IcosaFaces[f + 2]], color, center);
    }

    // The far blob: an octahedron lumped the same way.
    private void CoarseBlob(Vector3 center, Vector3 radii, Color color, int seed, float lumpiness)
    {
        Span<Vector3> corners = stackalloc Vector3[6];
        corners[0] = Vector3.UnitX;
        corners[1] = -Vector3.UnitX;
        corners[2] = Vector3.UnitZ;
        corners[3] = -Vector3.UnitZ;
        corners[4] = Vector3.UnitY;
        corners[5] = -Vector3.UnitY;
        for (int i = 0; i < corners.Length; i++)
        {
            float bump = 1f + lumpiness * (Hash(seed, i) * 2f - 1f);
            corners[i] = center + corners[i] * radii * bump;
        }

        for (int f = 0; f < OctaFaces.Length; f += 3)
            Triangle(corners[OctaFaces[f]], corners[OctaFaces[f + 1]], corners[OctaFaces[f + 2]], color, center);
    }

    /// <summary>Everything added so far as a new mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    public void WriteTo(Mesh mesh)
    {
        int count = _positions.Count;
        mesh.Resize(count, count);
        mesh.EnableColors();
        for (int i = 0; i < count; i++)
        {
            mesh.Vertices[i] = _positions[i];
            mesh.Normals[i] = _normals[i];
            mesh.Colors[i] = _colors[i];
            mesh.Uv0[i] = Vector2.Zero;
            mesh.Uv1[i] = Vector2.Zero;
            mesh.Indices[i] = i;
        }

        mesh.MarkChanged();
    }

    /// <summary>A stable pseudo-random value in 0..1 for a seed and an index.</summary>
    public static float Hash(int seed, int index)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    private void Add(Vector3 p, Vector3 n, Color color)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(color);
    }
}
