namespace Bowline.Engine.Physics;

/// <summary>A contact that began, lasted or ended, waiting to be reported; a side is told only if its flag is set.</summary>
internal struct ContactEvent
{
    public Collider A;
    public Collider B;
    public ContactPhase Phase;
    public bool IsCollision;
    public bool ToA;
    public bool ToB;
}
