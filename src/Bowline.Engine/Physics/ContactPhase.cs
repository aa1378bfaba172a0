namespace Bowline.Engine.Physics;

/// <summary>Where a contact is in its life when it is reported; passes deliver them in this order.</summary>
internal enum ContactPhase
{
    Exit,
    Enter,
    Stay,
}
