using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.MiniGames;

/// <summary>One shared material per colour for the mini-game models of a world; animated parts clone theirs.</summary>
public sealed class MiniGameMaterials
{
    private readonly Dictionary<Color, Material> _byColor = new();
    private Texture? _beltStripes;

    public static MiniGameMaterials Of(World world)
    {
        MiniGameMaterials? materials = world.GetService<MiniGameMaterials>();
        if (materials == null)
        {
            materials = new MiniGameMaterials();
            world.SetService(materials);
        }

        return materials;
    }

    public Material Get(Color color)
    {
        if (!_byColor.TryGetValue(color, out Material? material))
        {
            material = new Material("MiniGame " + color.ToHtml(), color);
            _byColor[color] = material;
        }

        return material;
    }

    /// <summary>Light stripes across a dark belt; they scroll with the texture offset.</summary>
    public Texture BeltStripes()
    {
        if (_beltStripes != null)
            return _beltStripes;
        var texture = new Texture("BeltStripes", 4, 16) { WrapRepeat = true, PointFilter = true };
        for (int y = 0; y < texture.Height; y++)
        {
            Color c = y % 8 < 2 ? Color.White : Color.FromBytes(150, 150, 160);
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, c);
        }

        texture.MarkChanged();
        _beltStripes = texture;
        return texture;
    }
}
