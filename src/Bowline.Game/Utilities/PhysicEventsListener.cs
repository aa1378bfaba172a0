using Bowline.Engine;
using Bowline.Engine.Physics;

namespace Bowline.Game.Utilities;

/// <summary>
/// Relays the contacts of the object it sits on as events, so a parent can react to a child
/// collider without a component of its own there: trigger enter, stay and exit, and collision
/// enter, stay and exit, each forwarded unchanged. Stays are asked of the physics only while
/// someone subscribes to one of the two stay events (obstacles carry listeners for enters only).
/// </summary>
public class PhysicEventsListener : Behaviour
{
    private Action<Collider>? _triggerStay;
    private Action<Collision>? _collisionStay;

    public PhysicEventsListener()
    {
        SetWantsContactStays(false);
    }

    public event Action<Collider>? TriggerEnter;

    public event Action<Collider>? TriggerStay
    {
        add
        {
            _triggerStay += value;
            RefreshWantsStays();
        }

        remove
        {
            _triggerStay -= value;
            RefreshWantsStays();
        }
    }

    public event Action<Collider>? TriggerExit;

    public event Action<Collision>? CollisionEnter;

    public event Action<Collision>? CollisionStay
    {
        add
        {
            _collisionStay += value;
            RefreshWantsStays();
        }

        remove
        {
            _collisionStay -= value;
            RefreshWantsStays();
        }
    }

    public event Action<Collision>? CollisionExit;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => _triggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => _collisionStay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => CollisionExit?.Invoke(collision);

    protected override void OnDestroy()
    {
        TriggerEnter = null;
        _triggerStay = null;
        TriggerExit = null;
        CollisionEnter = null;
        _collisionStay = null;
        CollisionExit = null;
        RefreshWantsStays();
    }

    private void RefreshWantsStays() => SetWantsContactStays(_triggerStay != null || _collisionStay != null);
}
