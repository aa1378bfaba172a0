namespace Bowline.Engine.Pooling;

/// <summary>
/// Keeps released objects for reuse. <c>onGet</c> runs on every object handed out (new or reused),
/// <c>onRelease</c> on every object given back, and <c>onDestroy</c> on objects the pool lets go of:
/// those released while it already holds <c>maxSize</c>, and those it holds when cleared.
/// Get and Release allocate nothing once the pool has warmed up.
/// </summary>
public sealed class ObjectPool<T> : IDisposable where T : class
{
    private const string AlreadyReleasedMessage = "Trying to release an object that has already been released to the pool.";

    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly int _maxSize;
    private readonly Stack<T> _inactive;

    // Membership by identity, so objects with their own equality cannot pass for each other.
    private readonly HashSet<T>? _released;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0)
            throw new ArgumentException("The pool's max size must be greater than 0.", nameof(maxSize));
        if (defaultCapacity < 0)
            defaultCapacity = 0;
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _maxSize = maxSize;
        int capacity = Math.Min(defaultCapacity, maxSize);
        _inactive = new Stack<T>(capacity);
        if (collectionCheck)
            _released = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Objects created by the pool and not destroyed by it: handed out plus kept.</summary>
    public int CountAll { get; private set; }

    public int CountActive => CountAll - CountInactive;

    public int CountInactive => _inactive.Count;

    public T Get()
    {
        T item;
        if (_inactive.Count == 0)
        {
            item = _create();
            CountAll++;
        }
        else
        {
            item = _inactive.Pop();
            _released?.Remove(item);
        }

        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_released != null && _released.Contains(item))
            throw new InvalidOperationException(AlreadyReleasedMessage);

        _onRelease?.Invoke(item);
        if (_inactive.Count < _maxSize)
        {
            _inactive.Push(item);
            _released?.Add(item);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>
    /// Makes objects ahead of need until the pool has made <paramref name="count"/> in all (at
    /// most its max size kept), each given back at once, so later gets reuse them instead of
    /// creating. Returns how many it made.
    /// </summary>
    public int Prewarm(int count)
    {
        int made = 0;
        while (CountAll < count && _inactive.Count < _maxSize)
        {
            T item = _create();
            CountAll++;
            made++;
            _onRelease?.Invoke(item);
            _inactive.Push(item);
            _released?.Add(item);
        }

        return made;
    }

    /// <summary>Destroys every kept object. Objects still handed out stay counted and may be released later.</summary>
    public void Clear()
    {
        while (_inactive.Count > 0)
        {
            T item = _inactive.Pop();
            _released?.Remove(item);
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    public void Dispose() => Clear();
}
