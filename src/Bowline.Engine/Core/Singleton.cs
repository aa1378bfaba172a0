namespace Bowline.Engine;

/// <summary>
/// Base of single-instance scene components. The shared instance lives in the current world,
/// so each world (and each test) has its own.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>The shared instance: the registered one, else an active one in the scene, else a new one.</summary>
    public static T Instance
    {
        get
        {
            World world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance is read outside a world: no world's frame or set-up is running on this thread.");
            if (world.TryGetSingleton(out T? found) && found != null)
                return found;
            T? existing = world.FindFirstComponent<T>();
            if (existing != null)
            {
                world.SetSingleton(existing);
                return existing;
            }

            var go = new GameObject(typeof(T).Name, world);
            T created = go.AddComponent<T>();
            world.SetSingleton(created);
            return created;
        }
    }

    /// <summary>The registered instance without creating one.</summary>
    public static T? InstanceOrNull => World.Current != null && World.Current.TryGetSingleton(out T? found) ? found : null;

    protected override void Awake()
    {
        if (World.TryGetSingleton(out T? existing) && !ReferenceEquals(existing, this))
        {
            World.Destroy(GameObject);
            return;
        }

        World.SetSingleton((T)this);
    }

    protected override void OnDestroy()
    {
        if (World.TryGetSingleton(out T? existing) && ReferenceEquals(existing, this))
            World.ClearSingleton<T>();
    }
}
