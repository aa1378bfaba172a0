using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// The world's renderers and scene texts filed by the square cells of the ground plane (x, z)
/// their boxes cover, so a question about a small area (what is near the camera) visits a few
/// cells instead of every renderer. What stands still is filed by its box; moves are reported by
/// the transforms and shape changes by the components. What moves again after it was placed goes
/// to a list whose boxes are checked at each query, by the transform's version, and goes back to
/// the cells once it has stood still for a while; what rides under the query's excepted object
/// (the followed bow and its squad) is passed over without working out its box. Meshes, shared and
/// without owners, are asked for their version once a query. Ground and shapeless renderers are
/// not filed. Slots and cell nodes are reused.
/// </summary>
internal sealed class RenderGrid
{
    public const float CellSize = 4f;
    private const int MaxCellsPerEntry = 64;

    // Larger queries list every filed slot instead of visiting cells.
    private const int MaxCellsPerQuery = 1024;

    // A moving slot found where it was this many queries in a row is filed in the cells again.
    private const int SettleQueries = 30;

    // A cell is a chain of nodes (its first node by key), linked both ways, and a slot's nodes are
    // chained too, so taking a slot out touches only its own nodes. The index is a few large
    // arrays and no small objects: nothing for a collection to trace or copy, nothing to grow
    // cell by cell during play.
    private readonly Dictionary<long, int> _cells;
    private int[] _nodeSlot;
    private int[] _nodeNext;
    private int[] _nodePrev;
    private int[] _nodeOfSlotNext;
    private long[] _nodeKey;
    private int _nodesUsed;
    private int _freeNode = -1;
    private readonly List<int> _large = new();
    private readonly List<int> _moving;
    private readonly List<Transform> _moved;
    private readonly Stack<int> _free;
    private readonly Dictionary<Mesh, RenderGridMeshWatch> _watchByMesh = new();
    private readonly List<RenderGridMeshWatch> _watches = new();
    private RenderGridSlot[] _slots;
    private int _used;
    private int _queries;

    /// <summary>
    /// Room for <paramref name="capacity"/> slots, and cells and lists to match, made at once so
    /// that what is added during play does not grow them a step at a time.
    /// </summary>
    public RenderGrid(int capacity)
    {
        capacity = Math.Max(capacity, 64);
        _slots = new RenderGridSlot[capacity];
        _cells = new Dictionary<long, int>(capacity);
        _nodeSlot = new int[capacity * 2];
        _nodeNext = new int[capacity * 2];
        _nodePrev = new int[capacity * 2];
        _nodeOfSlotNext = new int[capacity * 2];
        _nodeKey = new long[capacity * 2];
        _moving = new List<int>(capacity);
        _moved = new List<Transform>(capacity);
        _free = new Stack<int>(capacity);
    }

    /// <summary>Files <paramref name="r"/> while it is enabled (from the next query on); returns its slot.</summary>
    public int Enter(MeshRenderer r)
    {
        int id = NewSlot();
        ref RenderGridSlot s = ref _slots[id];
        s.Renderer = r;
        s.Transform = r.Transform;

        // Filed at the next query: a build places what it made after adding the renderers, and
        // working out a box now would clean transforms the build moves again right after.
        Report(s.Transform);
        return id;
    }

    /// <summary>Files <paramref name="t"/> while it is enabled (from the next query on); returns its slot.</summary>
    public int Enter(TextMesh3D t)
    {
        int id = NewSlot();
        ref RenderGridSlot s = ref _slots[id];
        s.Text = t;
        s.Transform = t.Transform;

        // Filed at the next query: a build places what it made after adding the renderers, and
        // working out a box now would clean transforms the build moves again right after.
        Report(s.Transform);
        return id;
    }

    public void Leave(int id)
    {
        Unfile(id);
        Unwatch(id);
        _slots[id] = default;
        _free.Push(id);
    }

    /// <summary>Something that decides the box of a component on <paramref name="t"/> changed; it is re-filed at the next query.</summary>
    public void Report(Transform t)
    {
        if (t.RenderMoved)
            return;
        t.RenderMoved = true;
        _moved.Add(t);
    }

    /// <summary>
    /// Adds every filed renderer and text whose box meets <paramref name="area"/> and that is not
    /// under <paramref name="except"/>, each once, with its box as it is now.
    /// </summary>
    public void Find(Bounds area, Transform? except, RenderRegistry registry, List<RenderBox> found)
    {
        Sync();
        int query = ++_queries;
        int x0 = BroadPhaseGrid.CellOf(area.Min.X), z0 = BroadPhaseGrid.CellOf(area.Min.Z);
        int x1 = BroadPhaseGrid.CellOf(area.Max.X), z1 = BroadPhaseGrid.CellOf(area.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            FindAll(area, except, registry, found);
            return;
        }

        RenderGridSlot[] slots = _slots;
        for (int i = 0; i < _large.Count; i++)
            Consider(ref slots[_large[i]], area, except, found);

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(BroadPhaseGrid.Key(x, z), out int node))
                    continue;
                for (; node >= 0; node = _nodeNext[node])
                {
                    ref RenderGridSlot s = ref slots[_nodeSlot[node]];
                    if (s.Stamp == query)
                        continue;
                    s.Stamp = query;
                    Consider(ref s, area, except, found);
                }
            }
        }

        // Backwards, so a slot settling back into the cells (swapped out of the list) skips nothing.
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            int id = _moving[i];
            ref RenderGridSlot s = ref slots[id];
            int version = s.Transform!.Version;
            if (s.BoxVersion == version)
            {
                if (++s.StillQueries >= SettleQueries)
                {
                    Unfile(id);
                    File(id);
                }

                Consider(ref s, area, except, found);
                continue;
            }

            s.StillQueries = 0;
            s.ExceptChecked = null;

            // Riding with the excepted object: passed over without working out its box, which
            // would also clean its transform for nothing.
            if (except != null && s.Transform.IsChildOf(except))
                continue;

            // A transform whose box was worked out is clean, so any later move of it or a parent bumps its version.
            s.Box = BoxOf(ref s);
            s.BoxVersion = s.Transform!.Version;
            if (s.Box.Intersects(area))
                found.Add(new RenderBox(s.Renderer, s.Text, s.Box));
        }
    }

    // A filed or still slot's parents cannot change without a report or a version bump, so whether it is under the excepted object is kept.
    private static void Consider(ref RenderGridSlot s, Bounds area, Transform? except, List<RenderBox> found)
    {
        if (!s.Box.Intersects(area))
            return;
        if (except != null)
        {
            if (!ReferenceEquals(s.ExceptChecked, except))
            {
                s.ExceptChecked = except;
                s.UnderExcept = s.Transform!.IsChildOf(except);
            }

            if (s.UnderExcept)
                return;
        }

        found.Add(new RenderBox(s.Renderer, s.Text, s.Box));
    }

    private static void FindAll(Bounds area, Transform? except, RenderRegistry registry, List<RenderBox> found)
    {
        IReadOnlyList<MeshRenderer> all = registry.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.IsGround || (r.Mesh == null && r.Primitive == null))
                continue;
            Bounds b = r.GetWorldBounds();
            if (b.Intersects(area) && (except == null || !r.Transform.IsChildOf(except)))
                found.Add(new RenderBox(r, null, b));
        }

        IReadOnlyList<TextMesh3D> texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh3D t = texts[i];
            Bounds b = t.GetAnchorBounds();
            if (b.Intersects(area) && (except == null || !t.Transform.IsChildOf(except)))
                found.Add(new RenderBox(null, t, b));
        }
    }

    private static Bounds BoxOf(ref RenderGridSlot s) =>
        s.Renderer != null ? s.Renderer.GetWorldBounds() : s.Text!.GetAnchorBounds();

    private int NewSlot()
    {
        if (_free.Count > 0)
            return _free.Pop();
        if (_used == _slots.Length)
            Array.Resize(ref _slots, _slots.Length * 2);
        return _used++;
    }

    // Re-files what moved or changed shape since the last query, and every renderer of a mesh whose vertices changed.
    private void Sync()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            t.RenderMoved = false;
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                int id = comps[k] switch
                {
                    MeshRenderer r => r.GridSlot,
                    TextMesh3D text => text.GridSlot,
                    _ => -1,
                };

                // Placed in the frame it was filed in (a build sets positions after adding the
                // renderer), it stays in the cells; moved after a query, it is a moving body.
                if (id >= 0)
                    Refile(id, _slots[id].State is 1 or 2 && _slots[id].FiledAt < _queries);
            }
        }

        _moved.Clear();
        for (int i = 0; i < _watches.Count; i++)
        {
            RenderGridMeshWatch watch = _watches[i];
            if (watch.Version == watch.Mesh.Version)
                continue;

            // Rare: the meshes of bodies are written once, when they are built; ground meshes are not filed.
            watch.Version = watch.Mesh.Version;
            for (int id = 0; id < _used; id++)
            {
                if (_slots[id].Watch == watch)
                    Refile(id, false);
            }
        }
    }

    private void Refile(int id, bool moved)
    {
        ref RenderGridSlot s = ref _slots[id];
        if (s.Renderer is MeshRenderer r)
        {
            Mesh? mesh = r.IsGround ? null : r.Mesh;
            if (s.Watch?.Mesh != mesh)
            {
                Unwatch(id);
                if (mesh != null)
                    Watch(id, mesh);
            }

            if (r.IsGround || (r.Mesh == null && r.Primitive == null))
            {
                Unfile(id);
                return;
            }
        }

        s.ExceptChecked = null;
        if (moved || s.State == 3)
        {
            s.BoxVersion = -1;
            s.StillQueries = 0;
            if (s.State == 3)
                return;
            Unfile(id);
            s.State = 3;
            s.ListIndex = _moving.Count;
            _moving.Add(id);
            return;
        }

        File(id);
    }

    // Files a slot by its box as it is now: in the cells, or the list of large ones.
    private void File(int id)
    {
        ref RenderGridSlot s = ref _slots[id];
        Bounds b = BoxOf(ref s);
        s.Box = b;
        s.FiledAt = _queries;
        int x0 = BroadPhaseGrid.CellOf(b.Min.X), z0 = BroadPhaseGrid.CellOf(b.Min.Z);
        int x1 = BroadPhaseGrid.CellOf(b.Max.X), z1 = BroadPhaseGrid.CellOf(b.Max.Z);
        bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry;
        if (large ? s.State == 2 : s.State == 1 && s.CellMinX == x0 && s.CellMinZ == z0 && s.CellMaxX == x1 && s.CellMaxZ == z1)
            return;
        Unfile(id);
        s.Transform!.RenderWatchers++;
        if (large)
        {
            s.State = 2;
            s.ListIndex = _large.Count;
            _large.Add(id);
            return;
        }

        s.State = 1;
        s.FirstNode = -1;
        s.CellMinX = x0;
        s.CellMinZ = z0;
        s.CellMaxX = x1;
        s.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = BroadPhaseGrid.Key(x, z);
                int node = NewNode();
                int first = _cells.TryGetValue(key, out int head) ? head : -1;
                _nodeSlot[node] = id;
                _nodeKey[node] = key;
                _nodePrev[node] = -1;
                _nodeNext[node] = first;
                if (first >= 0)
                    _nodePrev[first] = node;
                _cells[key] = node;
                _nodeOfSlotNext[node] = s.FirstNode;
                s.FirstNode = node;
            }
        }
    }

    private void Unfile(int id)
    {
        ref RenderGridSlot s = ref _slots[id];
        switch (s.State)
        {
            case 1:
                s.Transform!.RenderWatchers--;
                for (int node = s.FirstNode; node >= 0;)
                {
                    int next = _nodeOfSlotNext[node];
                    Unlink(node);
                    node = next;
                }

                s.FirstNode = -1;

                break;
            case 2:
                s.Transform!.RenderWatchers--;
                RemoveAt(_large, s.ListIndex);
                break;
            case 3:
                RemoveAt(_moving, s.ListIndex);
                break;
        }

        s.State = 0;
    }

    private int NewNode()
    {
        if (_freeNode >= 0)
        {
            int node = _freeNode;
            _freeNode = _nodeNext[node];
            return node;
        }

        if (_nodesUsed == _nodeSlot.Length)
        {
            int length = _nodeSlot.Length * 2;
            Array.Resize(ref _nodeSlot, length);
            Array.Resize(ref _nodeNext, length);
            Array.Resize(ref _nodePrev, length);
            Array.Resize(ref _nodeOfSlotNext, length);
            Array.Resize(ref _nodeKey, length);
        }

        return _nodesUsed++;
    }

    private void Unlink(int node)
    {
        int previous = _nodePrev[node], next = _nodeNext[node];
        if (previous >= 0)
            _nodeNext[previous] = next;
        else if (next >= 0)
            _cells[_nodeKey[node]] = next;
        else
            _cells.Remove(_nodeKey[node]);
        if (next >= 0)
            _nodePrev[next] = previous;
        _nodeNext[node] = _freeNode;
        _freeNode = node;
    }

    // Swaps the last slot of a list into place i.
    private void RemoveAt(List<int> list, int i)
    {
        int last = list.Count - 1;
        int other = list[last];
        list[i] = other;
        _slots[other].ListIndex = i;
        list.RemoveAt(last);
    }

    private void Watch(int id, Mesh mesh)
    {
        if (!_watchByMesh.TryGetValue(mesh, out RenderGridMeshWatch? watch))
        {
            watch = new RenderGridMeshWatch(mesh, _watches.Count);
            _watchByMesh.Add(mesh, watch);
            _watches.Add(watch);
        }

        _slots[id].Watch = watch;
        watch.Users++;
    }

    private void Unwatch(int id)
    {
        ref RenderGridSlot s = ref _slots[id];
        RenderGridMeshWatch? watch = s.Watch;
        if (watch == null)
            return;
        s.Watch = null;
        if (--watch.Users > 0)
            return;

        // A mesh no filed renderer uses any more is let go, so a level's meshes do not outlive it here.
        _watchByMesh.Remove(watch.Mesh);
        int lastWatch = _watches.Count - 1;
        RenderGridMeshWatch otherWatch = _watches[lastWatch];
        _watches[watch.Index] = otherWatch;
        otherWatch.Index = watch.Index;
        _watches.RemoveAt(lastWatch);
    }
}
