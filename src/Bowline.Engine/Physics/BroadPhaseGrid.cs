namespace Bowline.Engine.Physics;

/// <summary>
/// Colliders filed by the square cells of the ground plane (x, z) their bounds cover. Colliders
/// spanning too many cells (floors, long walls) sit in a separate list every query visits.
/// Cell lists are pooled, so moving colliders allocate nothing once the pool is warm.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const double CellLimit = 1 << 28;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _pool = new();
    private readonly List<Collider> _large = new();

    public List<Collider> Large => _large;

    /// <summary>Cell range ever occupied; rays are clipped to it.</summary>
    public int MinX { get; private set; } = int.MaxValue;

    public int MinZ { get; private set; } = int.MaxValue;

    public int MaxX { get; private set; } = int.MinValue;

    public int MaxZ { get; private set; } = int.MinValue;

    public bool HasCells => MinX <= MaxX;

    public static int CellOf(float v)
    {
        double c = Math.Floor(v / CellSize);
        if (double.IsNaN(c))
            return 0;
        return (int)Math.Clamp(c, -CellLimit, CellLimit);
    }

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public bool TryGetCell(int x, int z, out List<Collider> cell) => _cells.TryGetValue(Key(x, z), out cell!);

    public void Insert(Collider c)
    {
        Bounds b = c.CachedBounds;
        int x0 = CellOf(b.Min.X);
        int z0 = CellOf(b.Min.Z);
        int x1 = CellOf(b.Max.X);
        int z1 = CellOf(b.Max.Z);
        if (!IsSmall(x0, z0, x1, z1))
        {
            c.BroadState = 2;
            _large.Add(c);
            return;
        }

        c.BroadState = 1;
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out List<Collider>? cell))
                {
                    cell = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(8);
                    _cells.Add(key, cell);
                }

                cell.Add(c);
            }
        }

        if (x0 < MinX)
            MinX = x0;
        if (z0 < MinZ)
            MinZ = z0;
        if (x1 > MaxX)
            MaxX = x1;
        if (z1 > MaxZ)
            MaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (c.BroadState == 2)
        {
            _large.Remove(c);
        }
        else if (c.BroadState == 1)
        {
            for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    long key = Key(x, z);
                    if (!_cells.TryGetValue(key, out List<Collider>? cell))
                        continue;
                    int i = cell.IndexOf(c);
                    if (i >= 0)
                    {
                        int last = cell.Count - 1;
                        cell[i] = cell[last];
                        cell.RemoveAt(last);
                    }

                    if (cell.Count == 0)
                    {
                        _cells.Remove(key);
                        _pool.Push(cell);
                    }
                }
            }
        }

        c.BroadState = 0;
    }

    /// <summary>Re-files a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.BroadState == 1)
        {
            Bounds b = c.CachedBounds;
            if (CellOf(b.Min.X) == c.CellMinX && CellOf(b.Min.Z) == c.CellMinZ &&
                CellOf(b.Max.X) == c.CellMaxX && CellOf(b.Max.Z) == c.CellMaxZ)
                return;
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>Whether a range of cells is small enough to visit cell by cell.</summary>
    public static bool IsSmall(int x0, int z0, int x1, int z1) =>
        (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider;
}
