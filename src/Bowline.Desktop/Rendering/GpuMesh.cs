namespace Bowline.Desktop.Rendering;

/// <summary>A mesh living on the GPU plus what it was built from, so it is re-sent only when its source changes.</summary>
internal sealed class GpuMesh : IGpuResource
{
    /// <summary>Tells meshes apart when draws are grouped; given by the cache.</summary>
    public int Id;

    public Raylib_cs.Mesh Mesh;

    /// <summary>Source version last sent; -1 before the first upload.</summary>
    public int Version = -1;

    /// <summary>Vertex slots allocated on the GPU (for the non-indexed layout: corner slots).</summary>
    public int VertexCapacity;

    public int IndexCapacity;

    public bool Indexed;

    public bool HasColors;

    /// <summary>Frame in which a renderer last drew it; unused meshes are freed.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>Nothing to draw (an empty mesh).</summary>
    public bool Empty;

    /// <summary>Owned by the cache of built-in shapes; never freed for being unused.</summary>
    public bool Permanent;

    public void Unload()
    {
        if (Mesh.VaoId != 0)
            Raylib_cs.Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }
}
