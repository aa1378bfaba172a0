namespace Bowline.Engine.Physics;

/// <summary>A pair of colliders touching, with the pass that began the contact and the last one that saw it.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public long Key;
    public int Pass;
    public int BeganPass;

    /// <summary>Both solid: reported as a collision, not a trigger contact.</summary>
    public bool IsCollision;
}
