using Bowline.Engine;
using Bowline.Engine.Physics;

namespace Bowline.Game.Utilities;

/// <summary>
/// Relays the trigger contacts of the object it sits on as events, so a parent can react to a
/// child collider without a component of its own there. The engine reports trigger enter and
/// exit only (no stay, no solid collisions), so those are the events there are.
/// </summary>
public class PhysicEventsListener : Behaviour
{
    public event Action<Collider>? TriggerEnter;

    public event Action<Collider>? TriggerExit;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);

    protected override void OnDestroy()
    {
        TriggerEnter = null;
        TriggerExit = null;
    }
}
