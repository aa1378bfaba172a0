using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z), right along its transform's
/// right (+x), up along +y. Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>When true the host fills the background with a vertical gradient from <see cref="SkyTopColor"/> to <see cref="SkyBottomColor"/>.</summary>
    public bool SkyGradient { get; set; }

    public Color SkyTopColor { get; set; } = new(0.35f, 0.6f, 0.95f);

    public Color SkyBottomColor { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>Linear distance fog from <see cref="FogStart"/> (none) to <see cref="FogEnd"/> (all fog colour).</summary>
    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>The first enabled camera of the current world, or null.</summary>
    public static Camera? Main => World.Current is { } w ? RenderRegistry.Of(w).MainCamera : null;

    /// <summary>How much fog covers a point at <paramref name="distance"/>, 0..1.</summary>
    public float FogFactor(float distance) => FogEnabled ? Mathf.InverseLerp(FogStart, FogEnd, distance) : 0f;

    /// <summary>
    /// A world point in screen pixels (bottom-left origin); z is the distance in front of the
    /// camera along its forward, negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, float screenWidth, float screenHeight)
    {
        Quaternion inverse = Quaternion.Inverse(Transform.Rotation);
        Vector3 v = Vector3.Transform(worldPoint - Transform.Position, inverse);
        float depth = v.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = v.X / (z * tanHalf * aspect);
        float ndcY = v.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (ndcY + 1f) * 0.5f * screenHeight, depth);
    }

    /// <summary>The ray through a screen pixel (bottom-left origin), starting on the near clip plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, float screenWidth, float screenHeight)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        float ndcX = screenWidth > 0f ? screenPoint.X / screenWidth * 2f - 1f : 0f;
        float ndcY = screenHeight > 0f ? screenPoint.Y / screenHeight * 2f - 1f : 0f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + direction * NearClip, direction);
    }

    /// <summary>Same as <see cref="WorldToScreenPoint(Vector3, float, float)"/> for the world's current screen size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, World.Screen.Width, World.Screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, World.Screen.Width, World.Screen.Height);

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
