namespace Bowline.Engine.Physics;

/// <summary>A contact that began or ended, waiting to be reported; a side is told only if its flag is set.</summary>
internal struct TriggerEvent
{
    public Collider A;
    public Collider B;
    public bool Enter;
    public bool ToA;
    public bool ToB;
}
