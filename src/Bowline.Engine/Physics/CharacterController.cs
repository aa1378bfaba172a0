using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>A minimal capsule-like mover: moves by a delta, stopped by solid colliders, reports whether it stands on ground.</summary>
public sealed class CharacterController : Behaviour
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Layers that block the move; triggers never do.</summary>
    public int CollisionMask { get; set; } = ~0;

    public bool IsGrounded { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what blocks it.</summary>
    public void Move(Vector3 motion) => throw new NotImplementedException();
}
