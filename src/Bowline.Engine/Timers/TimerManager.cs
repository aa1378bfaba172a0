namespace Bowline.Engine.Timers;

/// <summary>Timers of one world, one-shot or looped, in game time or real time.</summary>
public sealed class TimerManager
{
    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _added = new();
    private bool _updating;

    public int Count => _timers.Count + _added.Count;

    /// <summary>
    /// Calls <paramref name="onComplete"/> after <paramref name="duration"/> seconds (every
    /// <paramref name="duration"/> seconds when <paramref name="isLooped"/>), and
    /// <paramref name="onUpdate"/> with the elapsed time on every tick while it runs.
    /// </summary>
    public Timer Register(float duration, Action onComplete, Component? owner = null, bool useRealTime = false, Action<float>? onUpdate = null, bool isLooped = false)
    {
        var t = new Timer(duration, onComplete, owner, useRealTime, onUpdate, isLooped);
        if (_updating)
            _added.Add(t);
        else
            _timers.Add(t);
        return t;
    }

    public void CancelAll()
    {
        foreach (Timer t in _timers)
            t.Cancel();
        foreach (Timer t in _added)
            t.Cancel();
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _timers.Count; i++)
                _timers[i].Tick(deltaTime, unscaledDeltaTime);
        }
        finally
        {
            _updating = false;
        }

        _timers.RemoveAll(static t => t.IsDone);
        if (_added.Count > 0)
        {
            _timers.AddRange(_added);
            _added.Clear();
        }
    }
}
