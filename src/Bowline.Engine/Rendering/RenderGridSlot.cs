using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Where a renderer or a scene text is filed in its world's <see cref="RenderGrid"/>. Slots
/// live in one array and are reused, so renderers made during play add no objects of their own.
/// </summary>
internal struct RenderGridSlot
{
    public MeshRenderer? Renderer;
    public TextMesh3D? Text;
    public Transform? Transform;

    /// <summary>The mesh whose bounds this slot was filed by, watched for changes of its vertices.</summary>
    public RenderGridMeshWatch? Watch;

    /// <summary>The transform last asked whether it is under it (null: ask again), and the answer.</summary>
    public Transform? ExceptChecked;

    /// <summary>The box it was filed by (states 1 and 2), or last worked out (state 3).</summary>
    public Bounds Box;

    /// <summary>
    /// 0: not filed (ground, no shape); 1: in the cells below; 2: in the grid's list of large
    /// boxes; 3: in its list of moving ones, whose boxes are worked out at each query.
    /// </summary>
    public int State;

    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;

    /// <summary>The first of its nodes in the cells (state 1), chained through the grid's node arrays; -1 for none.</summary>
    public int FirstNode;

    /// <summary>The last query that listed this slot, so one spanning several cells is listed once.</summary>
    public int Stamp;

    /// <summary>A moving slot's transform version when <see cref="Box"/> was worked out (-1: work it out again).</summary>
    public int BoxVersion;

    /// <summary>The query count when it was filed, to tell a move after placement from the placement.</summary>
    public int FiledAt;

    /// <summary>Where the grid keeps it in its list of moving or large slots (states 2 and 3).</summary>
    public int ListIndex;

    /// <summary>Queries in a row that found a moving slot where it was.</summary>
    public int StillQueries;

    public bool UnderExcept;
}
