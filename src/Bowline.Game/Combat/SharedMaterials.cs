using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Combat;

/// <summary>
/// One shared material per colour for the code-built models of a world. Whatever animates a
/// material clones it first (or uses a property block), so these never change.
/// </summary>
public sealed class SharedMaterials
{
    private readonly Dictionary<Color, Material> _byColor = new();

    public Material Get(Color color)
    {
        if (!_byColor.TryGetValue(color, out Material? material))
        {
            material = new Material("Shared", color);
            if (color.A < 0.999f)
                material.RenderMode = RenderMode.Transparent;
            _byColor[color] = material;
        }

        return material;
    }

    public static SharedMaterials Of(World world)
    {
        SharedMaterials? materials = world.GetService<SharedMaterials>();
        if (materials == null)
        {
            materials = new SharedMaterials();
            world.SetService(materials);
        }

        return materials;
    }
}
