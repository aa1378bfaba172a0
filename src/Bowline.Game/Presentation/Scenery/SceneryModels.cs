using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The roadside models, each one low-poly vertex-coloured mesh standing with its foot on the grass
/// (<see cref="GroundY"/> below the road level of its origin) and sunk a little into it, so a
/// small random height never shows a gap. Sizes are in world units next to an 8-unit road.
/// </summary>
public static class SceneryModels
{
    /// <summary>Height of the grass relative to the road level a piece is placed at.</summary>
    public const float GroundY = -GroundPlane.Depth;

    /// <summary>How far trunks and stones reach below the grass.</summary>
    public const float Sink = 0.35f;

    private static readonly Color LeavesLight = Color.Lerp(GameColors.TreeLeaves, GameColors.Star, 0.22f);
    private static readonly Color LeavesDark = Shade(Color.Lerp(GameColors.TreeLeaves, GameColors.GrassDark, 0.6f), 0.85f);
    private static readonly Color Pine = Shade(Color.Lerp(GameColors.TreeLeaves, GameColors.Water, 0.25f), 0.8f);
    private static readonly Color PineLight = Color.Lerp(Pine, GameColors.Grass, 0.35f);
    private static readonly Color BushGreen = Color.Lerp(GameColors.Grass, GameColors.TreeLeaves, 0.55f);
    private static readonly Color RockLight = Color.Lerp(GameColors.Rock, GameColors.UiText, 0.25f);
    private static readonly Color RockDark = Shade(GameColors.Rock, 0.78f);

    /// <summary>A colour darkened by <paramref name="k"/>, still opaque.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>A round-crowned tree: a six-sided trunk and a cluster of lumpy leaf balls.</summary>
    public static Mesh RoundTree(int seed, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        float h = 1.7f + 0.6f * LowPolyMeshBuilder.Hash(seed, 1);
        b.Prism(new Vector3(0f, GroundY - Sink, 0f), 0.24f, 0.16f, h + Sink + 0.4f, 6, GameColors.TreeTrunk);
        float crown = GroundY + h + 0.9f;
        b.Blob(new Vector3(0f, crown, 0f), new Vector3(1.35f, 1.15f, 1.35f), GameColors.TreeLeaves, seed, 0.18f);
        b.Blob(new Vector3(0.75f, crown + 0.55f, 0.25f), new Vector3(0.8f, 0.7f, 0.8f), LeavesLight, seed + 1, 0.15f);
        b.Blob(new Vector3(-0.6f, crown - 0.35f, -0.45f), new Vector3(0.8f, 0.7f, 0.8f), LeavesDark, seed + 2, 0.15f);
        return b.ToMesh("RoundTree" + seed + (coarse ? "Far" : ""));
    }

    /// <summary>A pine: a short trunk under three stacked seven-sided cones.</summary>
    public static Mesh PineTree(int seed, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        float k = 0.85f + 0.3f * LowPolyMeshBuilder.Hash(seed, 3);
        b.Prism(new Vector3(0f, GroundY - Sink, 0f), 0.22f, 0.18f, 1.1f + Sink, 6, GameColors.TreeTrunk);
        float y = GroundY + 0.7f;
        b.Prism(new Vector3(0f, y, 0f), 1.45f * k, 0f, 2.0f * k, 7, Pine, 10f);
        b.Prism(new Vector3(0f, y + 1.1f * k, 0f), 1.12f * k, 0f, 1.8f * k, 7, PineLight, 35f);
        b.Prism(new Vector3(0f, y + 2.1f * k, 0f), 0.78f * k, 0f, 1.5f * k, 7, Pine, 60f);
        return b.ToMesh("PineTree" + seed + (coarse ? "Far" : ""));
    }

    /// <summary>A low bush of three leaf balls, with a few flowers on it when <paramref name="flowers"/> is set.</summary>
    public static Mesh Bush(int seed, bool flowers, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        b.Blob(new Vector3(0f, GroundY + 0.35f, 0f), new Vector3(0.85f, 0.65f, 0.8f), BushGreen, seed, 0.2f);
        b.Blob(new Vector3(0.7f, GroundY + 0.2f, 0.3f), new Vector3(0.6f, 0.5f, 0.55f), LeavesLight, seed + 1, 0.2f);
        b.Blob(new Vector3(-0.65f, GroundY + 0.18f, -0.2f), new Vector3(0.55f, 0.45f, 0.55f), GameColors.TreeLeaves, seed + 2, 0.2f);
        if (flowers)
        {
            Color[] petals = { GameColors.PerkBanner, GameColors.Star, GameColors.UiText };
            for (int i = 0; i < 6; i++)
            {
                float a = i * 1.05f + LowPolyMeshBuilder.Hash(seed, 10 + i);
                float r = 0.45f + 0.35f * LowPolyMeshBuilder.Hash(seed, 20 + i);
                var p = new Vector3(MathF.Cos(a) * r, GroundY + 0.75f + 0.25f * LowPolyMeshBuilder.Hash(seed, 30 + i), MathF.Sin(a) * r * 0.8f);
                b.Blob(p, new Vector3(0.13f), petals[i % petals.Length], seed + 40 + i, 0.1f);
            }
        }

        return b.ToMesh(((flowers ? "FlowerBush" : "Bush") + seed) + (coarse ? "Far" : ""));
    }

    /// <summary>Two or three stones half in the grass.</summary>
    public static Mesh Rocks(int seed, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        b.Blob(new Vector3(0f, GroundY + 0.2f, 0f), new Vector3(0.85f, 0.65f, 0.75f), GameColors.Rock, seed, 0.28f);
        b.Blob(new Vector3(0.9f, GroundY + 0.05f, 0.35f), new Vector3(0.45f, 0.35f, 0.4f), RockLight, seed + 1, 0.3f);
        if (LowPolyMeshBuilder.Hash(seed, 5) > 0.4f)
            b.Blob(new Vector3(-0.7f, GroundY + 0.02f, -0.5f), new Vector3(0.35f, 0.28f, 0.32f), RockDark, seed + 2, 0.3f);
        return b.ToMesh("Rocks" + seed + (coarse ? "Far" : ""));
    }

    /// <summary>A patch of flowers on short stems among tufts of grass.</summary>
    public static Mesh Flowers(int seed, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        Color[] petals = { GameColors.PerkBanner, GameColors.Star, GameColors.UiText, GameColors.ArrowFletching };
        Color stem = GameColors.GrassDark;
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f + 2f * LowPolyMeshBuilder.Hash(seed, i);
            float r = 0.2f + 0.9f * LowPolyMeshBuilder.Hash(seed, 50 + i);
            var foot = new Vector3(MathF.Cos(a) * r, GroundY - 0.05f, MathF.Sin(a) * r);
            float h = 0.35f + 0.25f * LowPolyMeshBuilder.Hash(seed, 60 + i);
            b.Prism(foot, 0.035f, 0.03f, h, 4, stem);
            b.Blob(foot + new Vector3(0f, h + 0.06f, 0f), new Vector3(0.14f, 0.09f, 0.14f), petals[i % petals.Length], seed + i, 0.1f);
        }

        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.6f + LowPolyMeshBuilder.Hash(seed, 70 + i);
            var foot = new Vector3(MathF.Cos(a) * 0.8f, GroundY - 0.05f, MathF.Sin(a) * 0.8f);
            b.Prism(foot, 0.16f, 0f, 0.45f, 4, GameColors.GrassDark, i * 20f);
        }

        return b.ToMesh("Flowers" + seed + (coarse ? "Far" : ""));
    }

    /// <summary>A small grove for the far band: two trees of different kinds and a bush between them.</summary>
    public static Mesh Grove(int seed, bool coarse = false)
    {
        var b = new LowPolyMeshBuilder(coarse);
        float h = 1.8f;
        var a = new Vector3(-1.3f, 0f, 0.4f);
        b.Prism(a + new Vector3(0f, GroundY - Sink, 0f), 0.26f, 0.18f, h + Sink + 0.4f, 6, GameColors.TreeTrunk);
        b.Blob(a + new Vector3(0f, GroundY + h + 0.9f, 0f), new Vector3(1.4f, 1.2f, 1.4f), GameColors.TreeLeaves, seed, 0.18f);
        b.Blob(a + new Vector3(0.6f, GroundY + h + 1.5f, 0.2f), new Vector3(0.8f, 0.7f, 0.8f), LeavesLight, seed + 1, 0.15f);
        var p = new Vector3(1.4f, 0f, -0.3f);
        b.Prism(p + new Vector3(0f, GroundY - Sink, 0f), 0.22f, 0.18f, 1.1f + Sink, 6, GameColors.TreeTrunk);
        b.Prism(p + new Vector3(0f, GroundY + 0.7f, 0f), 1.5f, 0f, 2.2f, 7, Pine, 15f);
        b.Prism(p + new Vector3(0f, GroundY + 1.9f, 0f), 1.15f, 0f, 2.0f, 7, PineLight, 40f);
        b.Prism(p + new Vector3(0f, GroundY + 3.0f, 0f), 0.8f, 0f, 1.6f, 7, Pine, 65f);
        b.Blob(new Vector3(0.1f, GroundY + 0.3f, 1.1f), new Vector3(0.8f, 0.6f, 0.75f), BushGreen, seed + 2, 0.2f);
        return b.ToMesh("Grove" + seed + (coarse ? "Far" : ""));
    }
}
