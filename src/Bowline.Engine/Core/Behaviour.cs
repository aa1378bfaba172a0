using Bowline.Engine.Physics;

namespace Bowline.Engine;

/// <summary>
/// A component with the life cycle: Awake when created, OnEnable, Start before its first
/// Update, Update, LateUpdate (after every Update), OnDisable, OnDestroy; plus trigger contacts.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool PendingStart { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    /// <summary>Counted among the physics world's stay listeners (it overrides a stay callback, wants stays and is enabled).</summary>
    internal bool ListensForStay { get; set; }

    /// <summary>False after <see cref="SetWantsContactStays"/>(false): stay callbacks are not called.</summary>
    internal bool WantsContactStays { get; private set; } = true;

    /// <summary>
    /// Stays are reported every physics pass for every lasting contact, so they cost something
    /// while anyone listens; a behaviour that overrides a stay callback but has nobody to tell
    /// (a relay without subscribers) switches them off here.
    /// </summary>
    protected void SetWantsContactStays(bool wanted)
    {
        if (WantsContactStays == wanted)
            return;
        WantsContactStays = wanted;
        if (!IsDestroyed && Awoken)
            GameObject.World.RefreshStayListening(this);
    }

    /// <summary>Whether this behaviour takes part in updates; toggling calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || !Awoken)
                return;
            GameObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every contact pass after the enter while the other collider is still inside.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid collider of a body began touching a solid collider (neither is a trigger).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every contact pass after the enter while the solid contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    internal override void InvokeAwake() => Awake();

    internal override void InvokeDestroy() => OnDestroy();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeStart() => Start();
}
