using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Timers;
using Bowline.Engine.Tweening;

namespace Bowline.Engine;

/// <summary>What the world does with an exception thrown from a component callback.</summary>
public enum CallbackExceptionPolicy
{
    /// <summary>Log it as an error and carry on with the next callback (the game keeps running).</summary>
    Log,

    /// <summary>Let it escape <see cref="World.Step"/> (tests that want a loud failure).</summary>
    Rethrow,
}

/// <summary>
/// Owns the scene objects and runs the frame:
/// input sample, trigger contacts, starts and updates, tweens and timers, late updates,
/// end of frame (deferred destroys). Parts reach the clock, tweens, physics and random streams through
/// their world; only the shared instances (singletons, the log) resolve through the current one.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// Each thread has its own value, starting at null, so a world made current on one thread is
    /// not seen from another.
    /// </summary>
    [ThreadStatic]
    private static World? _current;

    private readonly List<GameObject> _objects = new();
    // Only behaviours that override Update (LateUpdate) are called: most components (renderers,
    // colliders, UI pieces) have neither, and calling them all every frame was most of the step.
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly Dictionary<Type, BehaviourCallbacks> _callbacksByType = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _constructed = new();
    private readonly Dictionary<Type, object> _singletons = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _updaterHoles;
    private int _lateUpdaterHoles;
    private int _constructionDepth;
    private int _nextObjectId;

    public World(int seed = 0, Logger? logger = null)
    {
        Logger = logger ?? new Logger(System.Console.Error);
        Random = new RandomStreams(seed);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Timers = new TimerManager();
    }

    /// <summary>The world whose frame or set-up is running on this thread.</summary>
    public static World? Current => _current;

    public Logger Logger { get; }

    public GameTime Time { get; } = new();

    /// <summary>The seeded streams: <see cref="RandomStreams.Gameplay"/> for rules, the others for looks.</summary>
    public RandomStreams Random { get; }

    public PhysicsWorld Physics { get; }

    public TweenManager Tweens { get; }

    public TimerManager Timers { get; }

    /// <summary>The render registry's index of boxes by ground cell, once something has asked it a question (null before).</summary>
    internal RenderGrid? RenderGrid { get; set; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public CallbackExceptionPolicy ExceptionPolicy { get; set; } = CallbackExceptionPolicy.Log;

    /// <summary>True while <see cref="Step"/> runs; destroys are deferred then.</summary>
    public bool IsStepping { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Raised when an object is destroyed (tweens and physics forget it).</summary>
    public event Action<GameObject>? OnObjectDestroyed;

    /// <summary>Makes this the current world on this thread until the scope is disposed.</summary>
    public Scope MakeCurrent() => new(this);

    public readonly struct Scope : IDisposable
    {
        /// <summary>
        /// Each scope remembers the world it replaced, so nested scopes unwind correctly only when
        /// disposed in reverse order, as using blocks do.
        /// </summary>
        private readonly World? _previous;

        internal Scope(World world)
        {
            _previous = _current;
            _current = world;
        }

        public void Dispose() => _current = _previous;
    }

    // ---- Services and singletons ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// The key is the type argument, not the runtime type: a service registered under a class is
    /// not found when asked for by its interface.
    /// </summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");

    /// <summary>
    /// An entry whose component has been destroyed counts as missing, so a stale singleton is not
    /// handed out even if ClearSingleton was not called.
    /// </summary>
    internal bool TryGetSingleton<T>(out T? value) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out object? o) && o is Component c && !c.IsDestroyed)
        {
            value = (T)o;
            return true;
        }

        value = null;
        return false;
    }

    internal void SetSingleton<T>(T value) where T : class => _singletons[typeof(T)] = value;

    internal void ClearSingleton<T>() => _singletons.Remove(typeof(T));

    // ---- Objects ----

    public GameObject CreateGameObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
            // A child takes over its parent's layer here; an object created without a parent keeps
            // the layer it was constructed with.
            go.Layer = parent.GameObject.Layer;
        }

        return go;
    }

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/>, then wakes its components.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        using Scope scope = MakeCurrent();
        BeginConstruction();
        GameObject root;
        try
        {
            // Building and parenting both happen before EndConstruction, so Awake already sees the
            // object under its final parent and with the active state that follows from it.
            root = template.Build(this);
            if (parent != null)
                root.Transform.SetParent(parent, false);
        }
        finally
        {
            EndConstruction();
        }

        return root;
    }

    /// <summary>Builds objects in code with the life cycle held back until the build returns (scene set-up).</summary>
    public T Construct<T>(Func<World, T> build)
    {
        using Scope scope = MakeCurrent();
        BeginConstruction();
        try
        {
            return build(this);
        }
        finally
        {
            // Running this in finally brings the depth back down even when the build throws; a
            // depth left raised would hold back every later Awake. It also means the components
            // are awake before the caller receives the result.
            EndConstruction();
        }
    }

    private void BeginConstruction() => _constructionDepth++;

    private void EndConstruction()
    {
        _constructionDepth--;
        if (_constructionDepth > 0)
            return;

        // An Awake may itself instantiate, which re-enters this method at depth 0. The inner call
        // wakes whatever is still asleep and clears the list, so the outer loop then finds a Count
        // of 0 and ends. An index loop tolerates that; a foreach would throw on the changed list.
        for (int i = 0; i < _constructed.Count; i++)
        {
            Component c = _constructed[i];
            // Components on inactive objects are dropped from the list unwoken; RefreshActive
            // wakes them when their object first becomes active.
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy)
                Awaken(c);
        }

        _constructed.Clear();
    }

    internal void Register(GameObject go)
    {
        go.Id = ++_nextObjectId;
        go.WorldIndex = _objects.Count;
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0)
        {
            _constructed.Add(c);
            return;
        }

        if (c.GameObject.ActiveInHierarchy)
            Awaken(c);
    }

    private void Awaken(Component c)
    {
        // Set before the callback, so that a re-entrant activation or build during Awake does not
        // wake the component a second time.
        c.Awoken = true;
        Guard(c, "Awake", static x => x.InvokeAwake());
        if (c is Behaviour b && !b.IsDestroyed)
            RefreshEnabled(b);
    }

    /// <summary>
    /// Compares what the behaviour should be with EnabledCalled and acts only on a difference, so
    /// it can be called after any change of state, and repeated calls do nothing.
    /// </summary>
    internal void RefreshEnabled(Behaviour b)
    {
        bool shouldRun = b.Enabled && !b.IsDestroyed && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (shouldRun && !b.EnabledCalled)
        {
            // Changed before any callback runs, so a nested call from OnEnable sees the new state;
            // RefreshStayListening below reads it as well.
            b.EnabledCalled = true;
            BehaviourCallbacks callbacks = CallbacksOf(b);
            if ((callbacks & BehaviourCallbacks.Update) != 0)
            {
                b.UpdateSlot = _updaters.Count;
                _updaters.Add(b);
            }

            if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
            {
                b.LateUpdateSlot = _lateUpdaters.Count;
                _lateUpdaters.Add(b);
            }

            RefreshStayListening(b);

            if (!b.Started && !b.PendingStart)
            {
                b.PendingStart = true;
                _startQueue.Add(b);
            }

            Guard(b, "OnEnable", static x => ((Behaviour)x).InvokeOnEnable());
        }
        else if (!shouldRun && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            if (b.UpdateSlot >= 0)
            {
                // The entry is blanked, not removed, because this may run inside the loop in Step;
                // removing it would shift later behaviours and make that loop skip one. EndOfFrame
                // closes the gaps.
                _updaters[b.UpdateSlot] = null;
                _updaterHoles++;
                b.UpdateSlot = -1;
            }

            if (b.LateUpdateSlot >= 0)
            {
                _lateUpdaters[b.LateUpdateSlot] = null;
                _lateUpdaterHoles++;
                b.LateUpdateSlot = -1;
            }

            RefreshStayListening(b);

            Guard(b, "OnDisable", static x => ((Behaviour)x).InvokeOnDisable());
        }
    }

    /// <summary>Counts the behaviour among the stay listeners exactly while it is enabled, overrides a stay callback and wants stays.</summary>
    internal void RefreshStayListening(Behaviour b)
    {
        bool listen = b.EnabledCalled && b.WantsContactStays
            && (CallbacksOf(b) & (BehaviourCallbacks.TriggerStay | BehaviourCallbacks.CollisionStay)) != 0;
        // The shared count moves only when this behaviour's own flag flips, so repeated refreshes
        // cannot count it twice.
        if (listen == b.ListensForStay)
            return;
        b.ListensForStay = listen;
        Physics.StayListeners += listen ? 1 : -1;
    }

    private BehaviourCallbacks CallbacksOf(Behaviour b)
    {
        Type type = b.GetType();
        if (!_callbacksByType.TryGetValue(type, out BehaviourCallbacks callbacks))
        {
            callbacks = BehaviourCallbacksOf(type);
            _callbacksByType[type] = callbacks;
        }

        return callbacks;
    }

    /// <summary>Which of Update, LateUpdate and the contact stay callbacks a behaviour type overrides.</summary>
    internal static BehaviourCallbacks BehaviourCallbacksOf(Type type)
    {
        BehaviourCallbacks callbacks = BehaviourCallbacks.None;
        foreach (System.Reflection.MethodInfo m in type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            // Skips methods that Behaviour itself declares, which are not overridden, and methods
            // whose root definition lies elsewhere, such as one hiding Update with new. An
            // override inherited from an intermediate base class still counts.
            if (m.DeclaringType == typeof(Behaviour) || m.GetBaseDefinition().DeclaringType != typeof(Behaviour))
                continue;
            int parameters = m.GetParameters().Length;
            if (parameters == 0 && m.Name == nameof(Behaviour.Update))
                callbacks |= BehaviourCallbacks.Update;
            else if (parameters == 0 && m.Name == nameof(Behaviour.LateUpdate))
                callbacks |= BehaviourCallbacks.LateUpdate;
            else if (parameters == 1 && m.Name == nameof(Behaviour.OnTriggerStay))
                callbacks |= BehaviourCallbacks.TriggerStay;
            else if (parameters == 1 && m.Name == nameof(Behaviour.OnCollisionStay))
                callbacks |= BehaviourCallbacks.CollisionStay;
        }

        return callbacks;
    }

    internal void RefreshActive(GameObject go)
    {
        // No change in this object's effective state means nothing changes below it either, so the
        // walk stops here.
        if (!go.UpdateActiveInHierarchy())
            return;
        // During a build only the active flags are passed down; callbacks wait for
        // EndConstruction, which reads the resulting state.
        if (_constructionDepth > 0)
        {
            foreach (Transform child in go.Transform.ChildList)
                RefreshActive(child.GameObject);
            return;
        }

        bool active = go.ActiveInHierarchy;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (active && !c.Awoken)
                Awaken(c);
            else if (c is Behaviour b)
                RefreshEnabled(b);
        }

        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            RefreshActive(children[i].GameObject);
    }

    /// <summary>The first live component of a type on an active object.</summary>
    public T? FindFirstComponent<T>() where T : class
    {
        // Goes by list order, which a swap-remove changes, so with several matches the one
        // returned can differ after an object is destroyed.
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                T? c = go.GetComponent<T>();
                if (c != null)
                    return c;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy))
                go.GetComponents(results);
        }
    }

    public GameObject? Find(string name)
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.Name == name)
                return go;
        }

        return null;
    }

    // ---- Destruction ----

    /// <summary>Destroys an object and its children: at the end of the frame while stepping, else at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending)
            return;
        if (!IsStepping)
        {
            DestroyImmediate(go);
            return;
        }

        // The object stays live and findable until the end of the frame; the flag keeps a second
        // request from queueing it again.
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!IsStepping)
        {
            DestroyComponentImmediate(c);
            return;
        }

        // A component can be queued twice here; the second entry does nothing, because
        // DestroyComponentImmediate returns once IsDestroyed is set.
        _componentDestroyQueue.Add(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        using Scope scope = MakeCurrent();

        // Disable the whole tree first, then tell every component it is going.
        go.Transform.SetParentSilently(null);
        // OnDisable runs across the whole tree before the first OnDestroy, so no OnDestroy in the
        // tree meets a sibling or child that is still enabled.
        DeactivateTree(go);
        DestroyTree(go);
    }

    private void DeactivateTree(GameObject go)
    {
        if (go.ActiveInHierarchy)
        {
            // With the object marked inactive, RefreshEnabled finds that its behaviours should no
            // longer run, takes them out of the update lists and calls OnDisable.
            go.ForceInactive();
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b)
                    RefreshEnabled(b);
            }
        }

        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            DeactivateTree(children[i].GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        // Children go before their parent, and both children and components are taken last to
        // first.
        List<Transform> children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);

        IReadOnlyList<Component> comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            // A component that was never woken gets no OnDestroy. IsDestroyed is set only after
            // the callback, so during OnDestroy the component still counts as live.
            if (c.Awoken)
                Guard(c, "OnDestroy", static x => x.InvokeDestroy());
            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        int index = go.WorldIndex;
        if (index >= 0 && index < _objects.Count && _objects[index] == go)
        {
            // Order of objects does not matter to anyone; swap-remove keeps this cheap.
            int last = _objects.Count - 1;
            // With five objects and index 1 destroyed, the object at 4 moves to 1 and the last
            // entry is dropped. When the object is itself the last, it is its own replacement,
            // which is why its WorldIndex is set to -1 only at the end.
            GameObject moved = _objects[last];
            _objects[index] = moved;
            moved.WorldIndex = index;
            _objects.RemoveAt(last);
            go.WorldIndex = -1;
        }

        OnObjectDestroyed?.Invoke(go);
    }

    public void DestroyComponentImmediate(Component c)
    {
        if (c.IsDestroyed)
            return;
        using Scope scope = MakeCurrent();
        if (c is Behaviour b && b.EnabledCalled)
        {
            // Switching it off first gives OnDisable before OnDestroy and frees its update slots.
            b.Enabled = false;
            RefreshEnabled(b);
        }

        if (c.Awoken)
            Guard(c, "OnDestroy", static x => x.InvokeDestroy());
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        using Scope scope = MakeCurrent();
        // Stays true through EndOfFrame, so a Destroy called from an OnDestroy there is queued
        // rather than run in the middle of another destruction.
        IsStepping = true;
        try
        {
            Time.Advance(deltaTime);
            Physics.Step();
            RunStarts();
            // The count is taken before the loop: a behaviour enabled by an Update is appended
            // past it and gets its first Update next frame.
            int count = _updaters.Count;
            for (int i = 0; i < count; i++)
            {
                Behaviour? b = _updaters[i];
                if (b != null && b.Started)
                    Guard(b, "Update", static x => ((Behaviour)x).Update());
            }

            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            Timers.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            // Behaviours enabled during updates, tweens or timers get their Start here, so they
            // can take part in this frame's late updates.
            RunStarts();
            count = _lateUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                Behaviour? b = _lateUpdaters[i];
                if (b != null && b.Started)
                    Guard(b, "LateUpdate", static x => ((Behaviour)x).LateUpdate());
            }

            EndOfFrame();
        }
        finally
        {
            IsStepping = false;
        }
    }

    private void RunStarts()
    {
        // A Start may enable more behaviours; they start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Behaviour b = _startQueue[i];
            // Cleared before the checks, so a behaviour skipped for being disabled can be queued
            // again by RefreshEnabled.
            b.PendingStart = false;
            if (b.IsDestroyed || b.Started)
                continue;
            if (!b.EnabledCalled)
            {
                // Disabled before it ever started: start when enabled again.
                continue;
            }

            b.Started = true;
            Guard(b, "Start", static x => ((Behaviour)x).InvokeStart());
        }

        // Every enabled behaviour that has not started is queued by RefreshEnabled, including those
        // enabled by a Start during the pass above, so the queue is all there is to do.
        _startQueue.Clear();
    }

    private void EndOfFrame()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
            DestroyComponentImmediate(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();

        // Destroys requested by OnDestroy callbacks join the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            GameObject go = _destroyQueue[i];
            // An object may already be gone as the child of one destroyed earlier in this pass;
            // DestroyImmediate then returns at once.
            go.DestroyPending = false;
            DestroyImmediate(go);
        }

        _destroyQueue.Clear();

        // Compacts only when gaps are both numerous and a sizeable share: 100 slots need 65 gaps,
        // 400 slots need 101. It is done here because no update loop is running over the lists.
        if (_updaterHoles > 64 && _updaterHoles > _updaters.Count / 4)
        {
            Compact(_updaters, late: false);
            _updaterHoles = 0;
        }

        if (_lateUpdaterHoles > 64 && _lateUpdaterHoles > _lateUpdaters.Count / 4)
        {
            Compact(_lateUpdaters, late: true);
            _lateUpdaterHoles = 0;
        }
    }

    private static void Compact(List<Behaviour?> list, bool late)
    {
        // The write index never passes the read index, so live entries move forward in place and
        // keep their order: A, null, B becomes A, B, with B's slot going from 2 to 1.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            Behaviour? b = list[r];
            if (b == null)
                continue;
            if (late)
                b.LateUpdateSlot = w;
            else
                b.UpdateSlot = w;
            list[w++] = b;
        }

        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// Under Log, an exception ends only the callback that threw it, and the caller carries on as
    /// if it had returned. The component is passed as an argument so the callers' lambdas can be
    /// static and capture nothing.
    /// </summary>
    private void Guard(Component c, string callback, Action<Component> action)
    {
        if (ExceptionPolicy == CallbackExceptionPolicy.Rethrow)
        {
            action(c);
            return;
        }

        try
        {
            action(c);
        }
        catch (Exception e)
        {
            Logger.Error($"{c.GetType().Name}.{callback} on '{SafeName(c)}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>
    /// Used while an exception is being logged, so a name that cannot be read becomes "?" instead
    /// of raising a second exception.
    /// </summary>
    private static string SafeName(Component c)
    {
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    /// <summary>Destroys every object (a clean shutdown runs every OnDestroy).</summary>
    public void Dispose()
    {
        using Scope scope = MakeCurrent();
        // Starts from the root of the last object's tree, so whole trees are disabled before they
        // are destroyed. Reading the count afresh each time also catches objects created by an
        // OnDestroy.
        while (_objects.Count > 0)
            DestroyImmediate(_objects[^1].Transform.Root.GameObject);
    }
}
