using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The shared materials of gates and perk banners, one per name and world. Models never animate
/// them: a side that recolours its panel owns a clone.
/// </summary>
public sealed class GatesAndPerksMaterials
{
    public const string AttackBodyName = "gate_attack";
    public const string RateBodyName = "gate_rate";
    public const string RangeBodyName = "gate_range";

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static Material Get(World world, string name, Color color, RenderMode renderMode = RenderMode.Opaque)
    {
        GatesAndPerksMaterials cache = Of(world);
        if (!cache._materials.TryGetValue(name, out Material? material))
        {
            material = new Material(name, color) { RenderMode = renderMode };
            cache._materials[name] = material;
        }

        return material;
    }

    /// <summary>The configured frame material of a gate type; null for an empty or unknown name.</summary>
    public static Material? Resolve(MaterialReference reference)
    {
        World? world = World.Current;
        if (world == null || reference.IsEmpty)
            return null;
        return reference.Name switch
        {
            AttackBodyName => Get(world, AttackBodyName, GameColors.GatePositive.WithAlpha(1f)),
            RateBodyName => Get(world, RateBodyName, GameColors.SpeedUp),
            RangeBodyName => Get(world, RangeBodyName, GameColors.Water),
            _ => null,
        };
    }

    private static GatesAndPerksMaterials Of(World world)
    {
        GatesAndPerksMaterials? cache = world.GetService<GatesAndPerksMaterials>();
        if (cache == null)
        {
            cache = new GatesAndPerksMaterials();
            world.SetService(cache);
        }

        return cache;
    }
}
