/*
 * Ties a named node to one world, one transform and an ordered component list, and answers
 * component queries on itself, up its parents or down its children. The world is told of creation,
 * added components and active changes. Activity is held twice: the object's own flag, and a cached
 * hierarchy flag that combines it with the parent's. Changing the own flag or the parent calls the
 * world's RefreshActive, while UpdateActiveInHierarchy recomputes the cache for one object only.
 */
namespace Bowline.Engine;

/// <summary>A scene object: a name, an active flag, a layer, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name, World? world = null)
    {
        World = world ?? World.Current ?? throw new InvalidOperationException("No current world to create a scene object in.");
        Name = name;
        Transform = new Transform(this);
        World.Register(this);
    }

    /// <summary>
    /// The object is registered by the chained constructor before it gets its parent. The layer is
    /// copied once, so later changes to the parent's layer do not reach this object.
    /// </summary>
    public GameObject(string name, Transform parent)
        : this(name, parent.GameObject.World)
    {
        Transform.SetParent(parent, false);
        Layer = parent.GameObject.Layer;
    }

    public World World { get; }

    /// <summary>The object's number in its world, counting from 1 in creation order: the same in every run that creates the same objects.</summary>
    public int Id { get; internal set; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and in every parent.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Where the world keeps this object in its list (-1 once removed), so removal needs no search.</summary>
    internal int WorldIndex { get; set; } = -1;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        // Stored before the refresh because UpdateActiveInHierarchy reads this field; the other
        // order would recompute from the old value.
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        // The component is attached and listed before the world hears of it, so code run from
        // OnComponentAdded can already find it through GetComponent.
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or base class, and
    /// destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree into one list; callers reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>This object first, then each parent in turn.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            // Skips only this level: an inactive child can still have an active parent, so the
            // climb goes on.
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            T? c = go.GetComponent<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    /// <summary>Depth-first: this object, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ends the whole branch, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? c = GetComponent<T>();
        if (c != null)
            return c;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged() => World.RefreshActive(this);

    /// <summary>Recomputes the hierarchy flag; returns whether it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        // A root counts as having an active parent. The parent's cached flag is read, so parents
        // must be recomputed before their children: with a parent at false, a child whose own flag
        // is true gets false.
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
            return false;
        ActiveInHierarchy = now;
        return true;
    }

    /// <summary>
    /// Sets the cache directly, without reporting whether it changed.
    /// </summary>
    internal void ForceInactive() => ActiveInHierarchy = false;

    public override string ToString() => Name;
}
