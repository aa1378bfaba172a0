using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Content;

namespace Bowline.Game.Levels;

/// <summary>A level file as an object template: every instantiation builds a fresh level tree.</summary>
public sealed class LevelTemplate : ObjectTemplate
{
    private readonly JsonElement _root;
    private readonly LevelObjectRegistry _registry;

    internal LevelTemplate(string file, JsonElement root, LevelObjectRegistry registry)
        : base(file)
    {
        File = file;
        _root = root;
        _registry = registry;
    }

    public string File { get; }

    protected override GameObject Build(World world)
    {
        var reader = new ContentReader(File);
        GameObject level = LevelBuilder.Build(world, reader, _root, _registry);
        if (reader.ProblemCount > 0)
        {
            // Content is validated at load, so this is a registry that changed since then.
            world.DestroyImmediate(level);
            throw new ContentException(reader.Problems);
        }

        return level;
    }
}
