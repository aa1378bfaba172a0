using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The world's shared scenery look: one material per surface, the procedural textures and one
/// mesh per roadside model, made on first use and shared by every road and piece of the world.
/// Nothing animates these.
/// </summary>
public sealed class SceneryAssets
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private Material? _road, _preEndingRoad, _curb, _preEndingCurb, _ground, _vertexColored;

    public Material Road => _road ??= new Material("SceneryRoad", Color.White)
    {
        Texture = SceneryTextures.RoadTiles("RoadTiles", GameColors.Road, GameColors.Road,
            Color.Lerp(GameColors.Road, GameColors.RoadEdge, 0.6f), Color.Lerp(GameColors.Road, GameColors.RoadEdge, 0.8f), false, 11),
    };

    /// <summary>The last stretch before the end: warmer, checkered slabs so the change of pace reads at a glance.</summary>
    public Material PreEndingRoad => _preEndingRoad ??= new Material("SceneryPreEndingRoad", Color.White)
    {
        Texture = SceneryTextures.RoadTiles("PreEndingTiles", Color.Lerp(GameColors.Road, GameColors.UiText, 0.35f),
            Color.Lerp(GameColors.Road, GameColors.SlowDown, 0.35f), Color.Lerp(GameColors.Road, GameColors.RoadEdge, 0.7f),
            GameColors.RoadEdge, true, 23),
    };

    public Material Curb => _curb ??= new Material("SceneryCurb", Color.White)
    {
        Texture = SceneryTextures.CurbStripes("CurbStripes", GameColors.RoadEdge, Color.Lerp(GameColors.RoadEdge, GameColors.UiText, 0.45f)),
    };

    public Material PreEndingCurb => _preEndingCurb ??= new Material("SceneryPreEndingCurb", Color.White)
    {
        Texture = SceneryTextures.CurbStripes("PreEndingCurbStripes", GameColors.UiText, GameColors.ArrowFletching),
    };

    public Material Ground => _ground ??= new Material("SceneryGround", Color.White)
    {
        Texture = SceneryTextures.Grass("GrassChecker", GameColors.Grass, Color.Lerp(GameColors.Grass, GameColors.GrassDark, 0.4f)),
        TextureScale = new System.Numerics.Vector2(GroundPlane.Size / GroundPlane.TexturePeriod),
    };

    /// <summary>White, so the vertex colours of the low-poly models show as they are.</summary>
    public Material VertexColored => _vertexColored ??= new Material("SceneryVertexColored", Color.White);

    public static SceneryAssets Of(World world)
    {
        SceneryAssets? assets = world.GetService<SceneryAssets>();
        if (assets == null)
        {
            assets = new SceneryAssets();
            world.SetService(assets);
        }

        return assets;
    }

    /// <summary>The shared mesh of a model, built by <paramref name="build"/> the first time it is asked for.</summary>
    public Mesh GetMesh(string name, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(name, out Mesh? mesh))
        {
            mesh = build();
            _meshes[name] = mesh;
        }

        return mesh;
    }
}
