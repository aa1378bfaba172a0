namespace Bowline.Engine.Physics;

/// <summary>
/// Marks an object as a moving body: trigger contacts are found between the colliders of
/// bodies and every other collider (the player carries one). Kinematic: it never simulates.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; } = true;

    protected override void OnEnable() => World.Physics.BodiesChanged();

    protected override void OnDisable() => World.Physics.BodiesChanged();
}
