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
    private Texture? _harmHatch;

    /// <summary>
    /// Diagonal stripes for the sides that harm, so they differ from helpful ones by pattern and
    /// not by colour alone (white, multiplied with the side's colour: full and faded bands).
    /// </summary>
    public static Texture HarmHatch(World world)
    {
        GatesAndPerksMaterials cache = Of(world);
        if (cache._harmHatch != null)
            return cache._harmHatch;
        const int size = 32;
        var hatch = new Texture("gate_harm_hatch", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                hatch.SetPixel(x, y, ((x + y) % size) < size / 2 ? Color.White : Color.White.WithAlpha(0.35f));
        }

        hatch.MarkChanged();
        cache._harmHatch = hatch;
        return hatch;
    }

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
