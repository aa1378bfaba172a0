/*
 * Gives each attached part access to its GameObject and, through it, to the transform, the world
 * and the component searches. GameObject.AddComponent calls Attach before handing the component to
 * the world, so those members work by the time the world sees it. InvokeAwake and InvokeDestroy
 * are empty hooks here, which Behaviour overrides to reach Awake and OnDestroy.
 */
namespace Bowline.Engine;

/// <summary>Something attached to a scene object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    /// <summary>
    /// Null until Attach runs, so the members that read GameObject throw in a component's
    /// constructor.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>True once the component has been destroyed (or its object has).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(results, includeInactive);

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => World.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        gameObject?.World.Destroy(gameObject);
    }

    /// <summary>
    /// Null is ignored, but a component that was never attached throws, because World is read
    /// through GameObject.
    /// </summary>
    public static void Destroy(Component? component)
    {
        component?.World.Destroy(component);
    }

    public static void DestroyImmediate(GameObject? gameObject)
    {
        gameObject?.World.DestroyImmediate(gameObject);
    }

    internal virtual void InvokeAwake()
    {
    }

    internal virtual void InvokeDestroy()
    {
    }

    /// <summary>
    /// Reads the field and not the property, so an unattached component prints as "?" instead of
    /// throwing.
    /// </summary>
    public override string ToString() => $"{(_gameObject?.Name ?? "?")} ({GetType().Name})";
}
