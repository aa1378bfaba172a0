namespace Bowline.Engine.Timers;

/// <summary>A one-shot countdown. A timer owned by a component dies with it and never fires after.</summary>
public sealed class Timer
{
    private readonly Action _onComplete;
    private readonly Component? _owner;
    private readonly bool _useRealTime;

    internal Timer(float duration, Action onComplete, Component? owner, bool useRealTime)
    {
        Duration = duration;
        _onComplete = onComplete;
        _owner = owner;
        _useRealTime = useRealTime;
    }

    public float Duration { get; }

    public float Elapsed { get; private set; }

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
        if (Elapsed >= Duration)
        {
            IsCompleted = true;
            _onComplete();
        }
    }
}
