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

    /// <summary>The registry of <paramref name="world"/>, created on first use and kept as a world service.</summary>
    public static RenderRegistry Of(World world)
    {
        RenderRegistry? r = world.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry();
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

    internal void Add(MeshRenderer r) => Add(_meshRenderers, r);

    internal void Remove(MeshRenderer r) => Remove(_meshRenderers, r);

    internal void Add(TextMesh3D t) => Add(_texts, t);

    internal void Remove(TextMesh3D t) => Remove(_texts, t);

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
