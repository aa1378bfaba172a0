using System.Numerics;
using Bowline.Engine;

namespace Bowline.Desktop.Demo;

/// <summary>Circles its object around a centre so the demo scene has something moving (and a trail to show).</summary>
public sealed class DemoSpinner : Behaviour
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 2f;

    public float Speed { get; set; } = 1.5f;

    private float _angle;

    protected override void Update()
    {
        _angle += Speed * World.Time.DeltaTime;
        Transform.Position = Center + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2f) * 0.4f, MathF.Sin(_angle) * Radius);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(_angle, _angle * 0.5f, 0f);
    }
}
