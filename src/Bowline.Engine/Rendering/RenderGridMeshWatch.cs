namespace Bowline.Engine.Rendering;

/// <summary>A mesh the <see cref="RenderGrid"/> filed renderers by, and the version it last saw.</summary>
internal sealed class RenderGridMeshWatch
{
    public RenderGridMeshWatch(Mesh mesh, int index)
    {
        Mesh = mesh;
        Version = mesh.Version;
        Index = index;
    }

    public Mesh Mesh { get; }

    public int Version { get; set; }

    /// <summary>Where the grid keeps this watch in its list, so removal needs no search.</summary>
    public int Index { get; set; }

    /// <summary>How many slots are filed by this mesh.</summary>
    public int Users { get; set; }
}
