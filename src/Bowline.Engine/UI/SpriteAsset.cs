namespace Bowline.Engine.UI;

/// <summary>
/// The icons that &lt;sprite=N&gt; and &lt;sprite name="x"&gt; tags refer to. A text uses its own
/// asset, else the world's default (<see cref="SetDefault"/>), kept per world, not per process.
/// </summary>
public sealed class SpriteAsset
{
    private readonly Dictionary<int, Sprite> _byIndex = new();
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAsset(string name = "Sprites")
    {
        Name = name;
    }

    public string Name { get; }

    public void Add(int index, Sprite sprite)
    {
        _byIndex[index] = sprite;
        _byName[sprite.Name] = sprite;
    }

    public bool TryGetSprite(int index, out Sprite sprite)
    {
        bool found = _byIndex.TryGetValue(index, out Sprite? s);
        sprite = s!;
        return found;
    }

    public bool TryGetSprite(string name, out Sprite sprite)
    {
        bool found = _byName.TryGetValue(name, out Sprite? s);
        sprite = s!;
        return found;
    }

    public static void SetDefault(World world, SpriteAsset asset) => world.SetService(asset);

    public static SpriteAsset? GetDefault(World world) => world.GetService<SpriteAsset>();
}
