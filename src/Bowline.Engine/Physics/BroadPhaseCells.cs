namespace Bowline.Engine.Physics;

/// <summary>
/// The occupied cells of a <see cref="BroadPhaseGrid"/> under an area, walked without allocating:
/// <c>while (cells.MoveNext()) use(cells.Current)</c>. An area too large to walk says so in
/// <see cref="IsTooLarge"/>; the query then tests every small collider instead.
/// </summary>
internal struct BroadPhaseCells
{
    private readonly BroadPhaseGrid _grid;
    private readonly int _z0, _z1, _x1;
    private int _x, _z;

    public BroadPhaseCells(BroadPhaseGrid grid, Bounds area)
    {
        _grid = grid;
        int x0 = BroadPhaseGrid.CellOf(area.Min.X);
        int z0 = BroadPhaseGrid.CellOf(area.Min.Z);
        _x1 = BroadPhaseGrid.CellOf(area.Max.X);
        _z1 = BroadPhaseGrid.CellOf(area.Max.Z);
        IsTooLarge = !BroadPhaseGrid.IsSmall(x0, z0, _x1, _z1);
        _x = x0;
        _z = z0 - 1;
        _z0 = z0;
        Current = null!;
    }

    public bool IsTooLarge { get; }

    public List<Collider> Current { get; private set; }

    public bool MoveNext()
    {
        if (IsTooLarge)
            return false;
        while (_x <= _x1)
        {
            if (++_z > _z1)
            {
                _z = _z0 - 1;
                _x++;
                continue;
            }

            if (_grid.TryGetCell(_x, _z, out List<Collider> cell))
            {
                Current = cell;
                return true;
            }
        }

        return false;
    }
}
