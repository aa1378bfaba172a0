using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The lawn under the whole world: one big textured plane a little below the roads that keeps
/// itself under the camera. It moves in whole texture repeats, so the checker stays put on the
/// ground while the player runs, and it reaches past the fog in every direction whatever shape
/// the level's road chain takes.
/// </summary>
public sealed class GroundPlane : Behaviour
{
    /// <summary>Side length of the plane in world units.</summary>
    public const float Size = 1400f;

    /// <summary>World units per repeat of the grass texture (two checker cells).</summary>
    public const float TexturePeriod = 14f;

    /// <summary>How far the grass lies below the road surface (road level is y = 0).</summary>
    public const float Depth = 0.3f;

    /// <summary>What the plane stays under (the game camera); without it the plane stays put.</summary>
    public Transform? follow;

    public static GroundPlane Create(World world, Transform? follow)
    {
        var go = new GameObject("Ground", world);
        go.Transform.Position = new Vector3(0f, -Depth, 0f);
        go.Transform.LocalScale = new Vector3(Size, 1f, Size);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Plane;
        renderer.Material = SceneryAssets.Of(world).Ground;
        renderer.CastShadows = false;
        GroundPlane ground = go.AddComponent<GroundPlane>();
        ground.follow = follow;
        return ground;
    }

    /// <summary>The plane's position for a followed point: under it, snapped to whole texture repeats.</summary>
    public static Vector3 SnappedPosition(Vector3 followed, float y) =>
        new(MathF.Round(followed.X / TexturePeriod) * TexturePeriod, y, MathF.Round(followed.Z / TexturePeriod) * TexturePeriod);

    protected override void LateUpdate()
    {
        Transform? target = follow;
        if (target == null || target.GameObject.IsDestroyed)
            return;
        Transform.Position = SnappedPosition(target.Position, Transform.Position.Y);
    }
}
