using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Combat;

/// <summary>
/// A strip on the road whose scrolling surface speeds the player up (Forward) or slows it down
/// (Backward) while the player is on it. The player controller applies the speed change; the
/// band itself never wears out and never knocks back.
/// </summary>
public class ObstacleSpeedBand : ObstacleBase
{
    public enum Direction
    {
        Forward = 0,
        Backward = 1,
    }

    /// <summary>The surface pattern repeats every this many units of band length.</summary>
    public const float UVRepeatInterval = 2.5f;

    public const float ScrollSpeed = -1.5f;

    public BoxCollider? triggerArea;
    public MeshRenderer? visualRenderer;
    public Direction slideDirection = Direction.Forward;
    public float length = 6f;
    public float width = 3f;

    private Material? _bandMaterial;

    public override MovementType MovementType => MovementType.Static;

    /// <summary>The band's own copy of its visual's material.</summary>
    public Material? BandMaterial => _bandMaterial;

    protected override void OnInitialize()
    {
        if (visualRenderer == null)
            return;
        Material source = visualRenderer.Material ?? new Material("SpeedBand");
        _bandMaterial = source.Clone();
        visualRenderer.Material = _bandMaterial;
        float bandLength = triggerArea != null ? triggerArea.WorldBounds.Size.Z : length;
        _bandMaterial.TextureScale = new Vector2(_bandMaterial.TextureScale.X, bandLength / UVRepeatInterval);
    }

    protected override void OnSetActiveState(bool activeState)
    {
    }

    protected override void Update()
    {
        if (!IsInitialized || _bandMaterial == null)
            return;
        Vector2 offset = _bandMaterial.TextureOffset;
        _bandMaterial.TextureOffset = new Vector2(offset.X, offset.Y + ScrollSpeed * World.Time.DeltaTime);
    }

    /// <summary>Lays the band out from its direction and size (what editing the band does).</summary>
    public void ApplyLayout()
    {
        if (visualRenderer != null)
        {
            Transform visual = visualRenderer.Transform;
            visual.LocalRotation = slideDirection == Direction.Backward ? Quaternion.Identity : Quat.AngleAxis(180f, Vec.Up);
            visual.LocalScale = new Vector3(width, visual.LocalScale.Y, length);
        }

        if (triggerArea != null)
            triggerArea.Size = new Vector3(width, triggerArea.Size.Y, length);

        Runner.RunnerLevelObjectTransform? placement = RunnerLevelObjectTransform;
        if (placement != null)
        {
            placement.objectLength = length;
            placement.objectWidth = width;
            placement.UpdateTransform();
        }
    }

    protected override void OnDestroy()
    {
        _bandMaterial = null;
        base.OnDestroy();
    }
}
