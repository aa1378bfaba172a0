using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Dresses a spline road: its surface mesh drawn with the paving of its style, tiling along the
/// road in world units, and painted curbs along both edges. The road's spline and mesh generator
/// stay the road's; this only picks the look.
/// </summary>
public static class RoadVisuals
{
    /// <summary>Rows of the road mesh per world unit: smooth on gentle bends, cheap on long roads.</summary>
    public const float Resolution = 1f;

    /// <summary>World units along the road per repeat of the paving texture.</summary>
    public const float TileRepeatLength = 4f;

    /// <summary>Name of the child object that carries the curbs.</summary>
    public const string CurbsName = "Curbs";

    /// <summary>Sets up <paramref name="generator"/> and adds the surface renderer and the curbs; returns the surface renderer.</summary>
    public static MeshRenderer Attach(GameObject road, SplineMeshGenerator generator, RoadStyle style)
    {
        World world = road.World;
        SceneryAssets assets = SceneryAssets.Of(world);
        generator.Resolution = Resolution;
        generator.Thickness = 0f;
        generator.Offset = 0f;
        generator.Uv0Mode = SplineUvMode.Distance;
        generator.Uv0Scale = new Vector2(1f, 1f / TileRepeatLength);

        MeshRenderer surface = road.AddComponent<MeshRenderer>();
        surface.Mesh = generator.Mesh;
        surface.Material = style == RoadStyle.PreEnding ? assets.PreEndingRoad : assets.Road;
        surface.CastShadows = false;
        surface.IsGround = true;

        GameObject curbsObject = world.CreateGameObject(CurbsName, road.Transform);
        RoadCurbs curbs = curbsObject.AddComponent<RoadCurbs>();
        MeshRenderer curbRenderer = curbsObject.AddComponent<MeshRenderer>();
        curbRenderer.Mesh = curbs.Mesh;
        curbRenderer.Material = style == RoadStyle.PreEnding ? assets.PreEndingCurb : assets.Curb;
        curbRenderer.IsGround = true;
        curbs.Bind(generator);
        return surface;
    }
}
