using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward, plus the scene's ambient colour.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
