using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Everything a host draws in one world, kept by the components themselves while they are
/// enabled, so drawing walks flat lists instead of searching the scene. Index the lists with a
/// for loop; their order is not meaningful except for cameras and lights (first enabled wins).
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<TextMesh3D> _texts = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly World _world;
    private RenderGrid? _grid;

    // Made only by Of: the index needs its world, whose transforms report their moves to it.
    private RenderRegistry(World world)
    {
        _world = world;
    }

    /// <summary>The registry of <paramref name="world"/>, created on first use and kept as a world service.</summary>
    public static RenderRegistry Of(World world)
    {
        RenderRegistry? r = world.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry(world);
            world.SetService(r);
        }

        return r;
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<TextMesh3D> Texts => _texts;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The first enabled camera, or null.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>The first enabled light, or null (the host then uses a default sun).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Whether <paramref name="r"/> is in <see cref="MeshRenderers"/> (enabled in this world).</summary>
    public static bool IsRegistered(MeshRenderer r) => ((IRegistryEntry)r).RegistryIndex >= 0;

    /// <summary>Whether <paramref name="t"/> is in <see cref="Texts"/> (enabled in this world).</summary>
    public static bool IsRegistered(TextMesh3D t) => ((IRegistryEntry)t).RegistryIndex >= 0;

    /// <summary>
    /// Adds to <paramref name="found"/> every registered renderer that is not ground and has a
    /// shape, by its world bounds, and every scene text, by its anchor bounds, whose box meets
    /// <paramref name="area"/> and that is not under <paramref name="except"/> (when given): each
    /// once, with its box, in no meaningful order. The first call starts an index of boxes by
    /// ground cell that the world keeps up to date from then on, so later calls cost what is near
    /// the area and what moves, not what is in the world.
    /// </summary>
    public void FindNear(Bounds area, Transform? except, List<RenderBox> found)
    {
        if (_grid == null)
        {
            // Room for the next level's build while this one is still there, and for what play makes.
            _grid = new RenderGrid(4 * (_meshRenderers.Count + _texts.Count));
            _world.RenderGrid = _grid;
            for (int i = 0; i < _meshRenderers.Count; i++)
                Enter(_meshRenderers[i]);
            for (int i = 0; i < _texts.Count; i++)
                Enter(_texts[i]);
        }

        _grid.Find(area, except, this, found);
    }

    internal void Add(MeshRenderer r)
    {
        Add(_meshRenderers, r);
        if (_grid != null)
            Enter(r);
    }

    internal void Remove(MeshRenderer r)
    {
        Remove(_meshRenderers, r);
        if (r.GridSlot >= 0)
        {
            _grid!.Leave(r.GridSlot);
            r.GridSlot = -1;
        }
    }

    internal void Add(TextMesh3D t)
    {
        Add(_texts, t);
        if (_grid != null)
            Enter(t);
    }

    internal void Remove(TextMesh3D t)
    {
        Remove(_texts, t);
        if (t.GridSlot >= 0)
        {
            _grid!.Leave(t.GridSlot);
            t.GridSlot = -1;
        }
    }

    private void Enter(MeshRenderer r)
    {
        if (r.GridSlot < 0)
            r.GridSlot = _grid!.Enter(r);
    }

    private void Enter(TextMesh3D t)
    {
        if (t.GridSlot < 0)
            t.GridSlot = _grid!.Enter(t);
    }

    internal void Add(LineRenderer l) => Add(_lines, l);

    internal void Remove(LineRenderer l) => Remove(_lines, l);

    internal void Add(TrailRenderer t) => Add(_trails, t);

    internal void Remove(TrailRenderer t) => Remove(_trails, t);

    internal void Add(ParticleSystem p) => Add(_particleSystems, p);

    internal void Remove(ParticleSystem p) => Remove(_particleSystems, p);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
            _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    private static void Add<T>(List<T> list, T item) where T : class, IRegistryEntry
    {
        if (item.RegistryIndex >= 0)
            return;
        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item) where T : class, IRegistryEntry
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
            return;
        int last = list.Count - 1;
        T moved = list[last];
        list[i] = moved;
        moved.RegistryIndex = i;
        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
