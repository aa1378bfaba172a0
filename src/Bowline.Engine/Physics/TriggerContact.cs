namespace Bowline.Engine.Physics;

/// <summary>A pair of colliders touching, with the last contact pass that saw them touch.</summary>
internal struct TriggerContact
{
    public Collider A;
    public Collider B;
    public long Key;
    public int Pass;
}
