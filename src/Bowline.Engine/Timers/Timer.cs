namespace Bowline.Engine.Timers;

/// <summary>
/// A countdown that calls back at its end, optionally telling the elapsed time every tick and
/// starting over when it ends (looped). A timer owned by a component dies with it and never fires after.
/// </summary>
public sealed class Timer
{
    private readonly Action _onComplete;
    private readonly Action<float>? _onUpdate;
    private readonly Component? _owner;
    private readonly bool _useRealTime;

    internal Timer(float duration, Action onComplete, Component? owner, bool useRealTime, Action<float>? onUpdate = null, bool isLooped = false)
    {
        Duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _owner = owner;
        _useRealTime = useRealTime;
        IsLooped = isLooped;
    }

    public float Duration { get; }

    /// <summary>Time counted since the start (of this round, for a looped timer).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Starts over at each end instead of completing; it runs until cancelled or its owner goes.</summary>
    public bool IsLooped { get; }

    /// <summary>Ends counted so far (1 at most for a timer that does not loop).</summary>
    public int CompletedLoops { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsCancelled { get; private set; }

    public bool IsDone => IsCompleted || IsCancelled;

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    public void Cancel() => IsCancelled = true;

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (IsDone)
            return;
        if (_owner != null && _owner.IsDestroyed)
        {
            IsCancelled = true;
            return;
        }

        Elapsed += _useRealTime ? unscaledDeltaTime : deltaTime;
        _onUpdate?.Invoke(MathF.Min(Elapsed, Duration));
        if (IsCancelled || Elapsed < Duration)
            return;

        CompletedLoops++;
        if (IsLooped)
        {
            // One end per tick however long the tick was; the rest of it counts towards the next round.
            Elapsed = Duration > 0f ? Elapsed % Duration : 0f;
        }
        else
        {
            IsCompleted = true;
        }

        _onComplete();
    }
}
