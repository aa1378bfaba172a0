namespace Bowline.Engine;

/// <summary>
/// A recipe for a fresh object tree. Instantiating runs <see cref="Build"/> with the life
/// cycle held back, so every field is set before the first Awake.
/// </summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Creates the tree's root (and its children) in <paramref name="world"/>.</summary>
    protected internal abstract GameObject Build(World world);

    /// <summary>A template from a delegate, for code-built objects.</summary>
    public static ObjectTemplate FromFactory(string name, Func<World, GameObject> build) => new FactoryTemplate(name, build);

    private sealed class FactoryTemplate : ObjectTemplate
    {
        private readonly Func<World, GameObject> _build;

        public FactoryTemplate(string name, Func<World, GameObject> build)
            : base(name)
        {
            _build = build;
        }

        protected internal override GameObject Build(World world) => _build(world);
    }
}
