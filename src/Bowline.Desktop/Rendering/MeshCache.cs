using System.Numerics;
using Bowline.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Bowline.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Keeps a GPU copy of every mesh drawn: the built-in shapes made once, and the game's generated
/// meshes (roads, belts) uploaded when first seen, refreshed in place when their
/// <see cref="EngineMesh.Version"/> moves (re-allocated only when they outgrow their buffers), and
/// freed once no renderer has drawn them for a while. Vertices are mirrored into Raylib's frame and
/// triangles flipped so the game's fronts stay fronts.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 180;
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly GpuCache<EngineMesh, GpuMesh> _meshes = new(UnusedFramesBeforeFree, sweepInterval: 60);
    private static readonly int DetailLevels = Enum.GetValues<PrimitiveDetail>().Length;

    // One slot for each built-in shape at each level of detail.
    private readonly GpuMesh[] _primitives = new GpuMesh[Enum.GetValues<PrimitiveType>().Length * DetailLevels];
    private int _nextId;

    public int UploadCount { get; private set; }

    public int LiveMeshCount => _meshes.Count;

    public void BeginFrame() => _meshes.BeginFrame();

    /// <summary>The GPU copy of a built-in shape at a level of detail (made on first use).</summary>
    public GpuMesh Primitive(PrimitiveType type, PrimitiveDetail detail = PrimitiveDetail.Full)
    {
        // Boxes and flat shapes have nothing to leave out.
        if (type is PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad)
            detail = PrimitiveDetail.Full;
        int i = (int)type * DetailLevels + (int)detail;
        if ((uint)i >= (uint)_primitives.Length)
            i = 0;
        GpuMesh? g = _primitives[i];
        if (g != null)
            return g;
        g = new GpuMesh { Permanent = true, Indexed = true, Id = ++_nextId };
        switch (type)
        {
            case PrimitiveType.Cube:
                g.Mesh = Raylib.GenMeshCube(1f, 1f, 1f);
                break;
            case PrimitiveType.Plane:
                g.Mesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
                break;
            default:
                EngineMesh built = PrimitiveMeshBuilder.Build(type, detail);
                Upload(g, built);
                break;
        }

        g.Indexed = g.Mesh.Indices != null;
        g.Version = 0;
        _primitives[i] = g;
        return g;
    }

    /// <summary>The GPU copy of a generated mesh, current with its version.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        GpuMesh g = _meshes.Use(mesh, out bool created);
        if (created)
            g.Id = ++_nextId;
        if (g.Version != mesh.Version)
        {
            Upload(g, mesh);
            g.Version = mesh.Version;
        }

        return g;
    }

    private void Upload(GpuMesh g, EngineMesh src)
    {
        UploadCount++;
        int vc = src.VertexCount, ic = src.IndexCount - src.IndexCount % 3;
        if (vc == 0 || ic == 0)
        {
            g.Empty = true;
            g.Mesh.TriangleCount = 0;
            return;
        }

        g.Empty = false;
        bool indexed = vc <= MaxIndexedVertices;
        bool colors = src.Colors.Length >= vc;
        int slots = indexed ? vc : ic;
        bool fits = g.Mesh.VaoId != 0 && g.Indexed == indexed && g.HasColors == colors
            && slots <= g.VertexCapacity && (!indexed || ic <= g.IndexCapacity);
        if (!fits)
        {
            if (g.Mesh.VaoId != 0)
                Raylib.UnloadMesh(g.Mesh);
            int vcap = slots + slots / 4;
            int icap = indexed ? ic + ic / 4 : 0;
            var m = new RlMesh { VertexCount = vcap, TriangleCount = (indexed ? icap : vcap) / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            if (colors)
                m.AllocColors();
            if (indexed)
                m.AllocIndices();
            Fill(ref m, src, vc, ic, indexed, colors);
            // Send the whole capacity so later, larger versions can be written in place.
            Raylib.UploadMesh(ref m, true);
            g.Mesh = m;
            g.VertexCapacity = vcap;
            g.IndexCapacity = icap;
            g.Indexed = indexed;
            g.HasColors = colors;
        }
        else
        {
            Fill(ref g.Mesh, src, vc, ic, indexed, colors);
            RlMesh m = g.Mesh;
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, slots * 12, 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, slots * 8, 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, slots * 12, 0);
            if (colors)
                Raylib.UpdateMeshBuffer(m, 3, m.Colors, slots * 4, 0);
            if (indexed)
                Raylib.UpdateMeshBuffer(m, 6, m.Indices, ic * 2, 0);
        }

        g.Mesh.TriangleCount = ic / 3;
        if (!indexed)
            g.Mesh.VertexCount = ic;
    }

    private static void Fill(ref RlMesh m, EngineMesh src, int vc, int ic, bool indexed, bool colors)
    {
        Vector3[] pos = src.Vertices;
        Vector3[] nrm = src.Normals;
        Vector2[] uv = src.Uv0;
        Bowline.Engine.Mathematics.Color[] col = src.Colors;
        int[] idx = src.Indices;
        float* v = m.Vertices, n = m.Normals, t = m.TexCoords;
        byte* c = m.Colors;
        if (indexed)
        {
            for (int i = 0; i < vc; i++)
                WriteVertex(i, i, pos, nrm, uv, col, colors, v, n, t, c);
            ushort* dst = m.Indices;
            for (int i = 0; i < ic; i += 3)
            {
                // The mirror turns the winding around; swapping two corners turns it back.
                dst[i] = (ushort)Clamp(idx[i], vc);
                dst[i + 1] = (ushort)Clamp(idx[i + 2], vc);
                dst[i + 2] = (ushort)Clamp(idx[i + 1], vc);
            }
        }
        else
        {
            for (int i = 0; i < ic; i += 3)
            {
                WriteVertex(i, Clamp(idx[i], vc), pos, nrm, uv, col, colors, v, n, t, c);
                WriteVertex(i + 1, Clamp(idx[i + 2], vc), pos, nrm, uv, col, colors, v, n, t, c);
                WriteVertex(i + 2, Clamp(idx[i + 1], vc), pos, nrm, uv, col, colors, v, n, t, c);
            }
        }
    }

    private static int Clamp(int i, int count) => (uint)i < (uint)count ? i : 0;

    private static void WriteVertex(int slot, int i, Vector3[] pos, Vector3[] nrm, Vector2[] uv, Bowline.Engine.Mathematics.Color[] col, bool colors, float* v, float* n, float* t, byte* c)
    {
        Vector3 p = pos[i];
        v[slot * 3] = -p.X;
        v[slot * 3 + 1] = p.Y;
        v[slot * 3 + 2] = p.Z;
        Vector3 q = i < nrm.Length ? nrm[i] : Vector3.UnitY;
        n[slot * 3] = -q.X;
        n[slot * 3 + 1] = q.Y;
        n[slot * 3 + 2] = q.Z;
        Vector2 w = i < uv.Length ? uv[i] : default;
        t[slot * 2] = w.X;
        t[slot * 2 + 1] = w.Y;
        if (colors)
        {
            Bowline.Engine.Mathematics.Color k = col[i];
            c[slot * 4] = RaylibSpace.ToByte(k.R);
            c[slot * 4 + 1] = RaylibSpace.ToByte(k.G);
            c[slot * 4 + 2] = RaylibSpace.ToByte(k.B);
            c[slot * 4 + 3] = RaylibSpace.ToByte(k.A);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        for (int i = 0; i < _primitives.Length; i++)
        {
            _primitives[i]?.Unload();
            _primitives[i] = null!;
        }
    }
}
