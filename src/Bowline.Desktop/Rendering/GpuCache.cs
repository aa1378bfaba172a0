namespace Bowline.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's data (meshes, textures), one per source, freed once no draw has
/// used them for <c>unusedFramesBeforeFree</c> frames; the check runs every <c>sweepInterval</c> frames.
/// </summary>
internal sealed class GpuCache<TSource, TResource> : IDisposable
    where TSource : class
    where TResource : class, IGpuResource, new()
{
    private readonly Dictionary<TSource, TResource> _entries = new();
    private readonly List<TSource> _evict = new();
    private readonly int _unusedFramesBeforeFree;
    private readonly int _sweepInterval;
    private int _frame;

    public GpuCache(int unusedFramesBeforeFree, int sweepInterval)
    {
        _unusedFramesBeforeFree = unusedFramesBeforeFree;
        _sweepInterval = sweepInterval;
    }

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % _sweepInterval == 0)
            FreeUnused();
    }

    /// <summary>The entry of <paramref name="source"/>, made empty on first use; <paramref name="created"/> tells which.</summary>
    public TResource Use(TSource source, out bool created)
    {
        created = !_entries.TryGetValue(source, out TResource? entry);
        if (entry == null)
        {
            entry = new TResource();
            _entries.Add(source, entry);
        }

        entry.LastUsedFrame = _frame;
        return entry;
    }

    private void FreeUnused()
    {
        _evict.Clear();
        foreach (KeyValuePair<TSource, TResource> kv in _entries)
        {
            if (_frame - kv.Value.LastUsedFrame > _unusedFramesBeforeFree)
                _evict.Add(kv.Key);
        }

        for (int i = 0; i < _evict.Count; i++)
        {
            _entries[_evict[i]].Unload();
            _entries.Remove(_evict[i]);
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (KeyValuePair<TSource, TResource> kv in _entries)
            kv.Value.Unload();
        _entries.Clear();
    }
}
