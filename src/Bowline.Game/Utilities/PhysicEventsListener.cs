using Bowline.Engine;
using Bowline.Engine.Physics;

namespace Bowline.Game.Utilities;

/// <summary>
/// Relays the contacts of the object it sits on as events, so a parent can react to a child
/// collider without a component of its own there: trigger enter, stay and exit, and collision
/// enter, stay and exit, each forwarded unchanged.
/// </summary>
public class PhysicEventsListener : Behaviour
{
    public event Action<Collider>? TriggerEnter;

    public event Action<Collider>? TriggerStay;

    public event Action<Collider>? TriggerExit;

    public event Action<Collision>? CollisionEnter;

    public event Action<Collision>? CollisionStay;

    public event Action<Collision>? CollisionExit;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => CollisionExit?.Invoke(collision);

    protected override void OnDestroy()
    {
        TriggerEnter = null;
        TriggerStay = null;
        TriggerExit = null;
        CollisionEnter = null;
        CollisionStay = null;
        CollisionExit = null;
    }
}
