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

    /// <summary>
    /// Rubber belt: light chevron slats every quarter of the texture on dark rubber, with yellow
    /// edges. Seen moving, the slats show which way the belt runs.
    /// </summary>
    public Texture BeltSlats()
    {
        if (_beltStripes != null)
            return _beltStripes;
        var texture = new Texture("BeltSlats", 16, 32) { WrapRepeat = true, PointFilter = true };
        Color rubber = Color.FromBytes(58, 62, 72);
        Color slat = Color.FromBytes(196, 200, 210);
        Color edge = Color.FromBytes(236, 184, 40);
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                int bend = (int)MathF.Abs(x - 7.5f) / 2;
                Color c = x == 0 || x == texture.Width - 1 ? edge : (y + bend) % 8 < 2 ? slat : rubber;
                texture.SetPixel(x, y, c);
            }
        }

        texture.MarkChanged();
        _beltStripes = texture;
        return texture;
    }
}
