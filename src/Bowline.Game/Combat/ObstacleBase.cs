/*
 * Gives obstacles a shared life cycle and one place for trigger contacts. Awake hooks up the
 * listeners on child colliders, and both their events and the object's own trigger callback end in
 * OnTriggerEntered, which subclasses override. Initialize and SetActiveState wrap the subclass
 * hooks with state flags. A subclass calls OnBeforeDestroyedMethod when the obstacle is worn out,
 * which raises the event its manager listens to.
 */
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.Combat;

/// <summary>
/// Base of everything that stands in the player's way on the obstacle layer. Trigger contacts
/// of its own collider and of child colliders carrying a <see cref="PhysicEventsListener"/> reach
/// <see cref="OnTriggerEntered"/>.
/// </summary>
public abstract class ObstacleBase : Behaviour, IRunnerLevelObject
{
    private RunnerLevelObjectTransform? _levelObjectTransform;
    private readonly List<PhysicEventsListener> _listeners = new();
    private readonly Action<Collider> _onChildTriggerEnter;

    protected ObstacleBase()
    {
        // Kept in a field so the same delegate is added in Awake and removed in OnDestroy; the
        // call still reaches a subclass's override.
        _onChildTriggerEnter = OnTriggerEntered;
    }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public abstract MovementType MovementType { get; }

    /// <summary>
    /// Looked up on first use and looked up again as long as none is found, so a component added
    /// later is still picked up.
    /// </summary>
    public RunnerLevelObjectTransform? RunnerLevelObjectTransform =>
        _levelObjectTransform ??= GetComponent<RunnerLevelObjectTransform>();

    /// <summary>
    /// Callers through the interface get a component in any case, as a missing one is added; the
    /// public property returns null instead.
    /// </summary>
    RunnerLevelObjectTransform IRunnerLevelObject.ObjectTransform =>
        RunnerLevelObjectTransform ?? GameObject.AddComponent<RunnerLevelObjectTransform>();

    public event Action<ObstacleBase>? OnBeforeDestroyed;

    public void Initialize()
    {
        // The hook runs while IsInitialized still has its old value, false on the first call.
        OnInitialize();
        IsInitialized = true;
    }

    public void SetActiveState(bool activeState)
    {
        // Setting the current state again does not reach the hook.
        if (IsActive == activeState)
            return;
        IsActive = activeState;
        OnSetActiveState(activeState);
    }

    protected abstract void OnInitialize();

    protected abstract void OnSetActiveState(bool activeState);

    protected override void Awake()
    {
        var found = new List<PhysicEventsListener>();
        GetComponentsInChildren(found, true);
        for (int i = 0; i < found.Count; i++)
        {
            // Contacts on this object already arrive through OnTriggerEnter; hooking its listener
            // too would count them twice.
            if (found[i].GameObject == GameObject)
                continue;
            found[i].TriggerEnter += _onChildTriggerEnter;
            _listeners.Add(found[i]);
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerEntered(other);

    /// <summary>Another collider entered this obstacle's trigger.</summary>
    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>The obstacle is worn out; its manager hides it.</summary>
    protected virtual void OnBeforeDestroyedMethod() => OnBeforeDestroyed?.Invoke(this);

    protected override void OnDestroy()
    {
        for (int i = 0; i < _listeners.Count; i++)
            _listeners[i].TriggerEnter -= _onChildTriggerEnter;
        _listeners.Clear();
        OnBeforeDestroyed = null;
        base.OnDestroy();
    }
}
