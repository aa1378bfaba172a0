using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The decoration templates the environment managers pick from. Each piece is one static
/// renderer with a shared mesh and the shared vertex-colour material, turned and sized at random
/// when it is made so repeats do not look stamped.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>Model variants per kind: enough variety without many meshes.</summary>
    public const int Variants = 3;

    /// <summary>The pieces right beside the road: mostly trees and bushes, some stones and flowers.</summary>
    public static ObjectTemplate[] CreateRoadsideTemplates()
    {
        var list = new List<ObjectTemplate>();
        for (int v = 0; v < Variants; v++)
        {
            int seed = v;
            list.Add(Piece("RoundTree", seed, 0.85f, 1.15f, static (s, c) => SceneryModels.RoundTree(s, c)));
            list.Add(Piece("PineTree", seed, 0.85f, 1.2f, static (s, c) => SceneryModels.PineTree(s, c)));
            list.Add(Piece("Bush", seed, 0.8f, 1.2f, static (s, c) => SceneryModels.Bush(s, false, c)));
            list.Add(Piece("FlowerBush", seed, 0.8f, 1.1f, static (s, c) => SceneryModels.Bush(s, true, c)));
            list.Add(Piece("Rocks", seed, 0.7f, 1.2f, static (s, c) => SceneryModels.Rocks(s, c)));
        }

        list.Add(Piece("Flowers", 0, 0.9f, 1.2f, static (s, c) => SceneryModels.Flowers(s, c)));
        list.Add(Piece("Flowers", 1, 0.9f, 1.2f, static (s, c) => SceneryModels.Flowers(s, c)));
        return list.ToArray();
    }

    /// <summary>The pieces of the far band: big trees and groves that fill the view towards the fog.</summary>
    public static ObjectTemplate[] CreateBackdropTemplates()
    {
        var list = new List<ObjectTemplate>();
        for (int v = 0; v < Variants; v++)
        {
            int seed = 100 + v;
            list.Add(Piece("Grove", seed, 1.1f, 1.5f, static (s, c) => SceneryModels.Grove(s, c)));
            list.Add(Piece("PineTree", seed, 1.2f, 1.7f, static (s, c) => SceneryModels.PineTree(s, c)));
            list.Add(Piece("RoundTree", seed, 1.2f, 1.6f, static (s, c) => SceneryModels.RoundTree(s, c)));
        }

        return list.ToArray();
    }

    /// <summary>
    /// A template making one piece of the shared model <paramref name="kind"/>/<paramref name="seed"/>;
    /// <paramref name="build"/> makes it from a seed, coarse (the far version) or not.
    /// </summary>
    public static ObjectTemplate Piece(string kind, int seed, float minScale, float maxScale, Func<int, bool, Mesh> build)
    {
        string meshName = kind + seed, farName = meshName + "Far";
        return ObjectTemplate.FromFactory(meshName, world =>
        {
            SceneryAssets assets = SceneryAssets.Of(world);
            Mesh mesh = assets.GetMesh(meshName, () => build(seed, false));
            Mesh far = assets.GetMesh(farName, () => build(seed, true));
            var go = new GameObject(kind, world);
            float scale = world.Random.Scenery.Range(minScale, maxScale);
            go.Transform.LocalRotation = Quat.AngleAxis(world.Random.Scenery.Range(0f, 360f), Vec.Up);
            // Scaled about the road level, the foot would leave the grass: keep it on it.
            go.Transform.LocalScale = new Vector3(scale);
            GameObject model = world.CreateGameObject("Model", go.Transform);
            model.Transform.LocalPosition = new Vector3(0f, SceneryModels.GroundY * (1f / scale - 1f), 0f);
            MeshRenderer renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.LowDetailMesh = far;
            renderer.Material = assets.VertexColored;
            return go;
        });
    }
}
