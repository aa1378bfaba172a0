using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Ending;

/// <summary>
/// The shared materials of the level-end models, one per colour and world. Models never animate
/// these; a component that animates a colour clones its material or uses a property block.
/// </summary>
public sealed class LevelEndMaterials
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static Material Get(World world, string name, Color color, RenderMode renderMode = RenderMode.Opaque, Color? emission = null)
    {
        LevelEndMaterials? cache = world.GetService<LevelEndMaterials>();
        if (cache == null)
        {
            cache = new LevelEndMaterials();
            world.SetService(cache);
        }

        if (!cache._materials.TryGetValue(name, out Material? material))
        {
            material = new Material(name, color) { RenderMode = renderMode, Emission = emission ?? Color.Black };
            cache._materials[name] = material;
        }

        return material;
    }
}
