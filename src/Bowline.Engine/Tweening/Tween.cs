namespace Bowline.Engine.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Settings are chained; a tween starts playing on the next tween update after its creation.
/// </summary>
public abstract class Tween
{
    public object? Target { get; protected set; }

    /// <summary>False once killed (or completed with auto-kill on).</summary>
    public bool IsActive => throw new NotImplementedException();

    public bool IsPlaying => throw new NotImplementedException();

    public bool IsComplete => throw new NotImplementedException();

    /// <summary>Duration of one loop in seconds (after speed-based conversion).</summary>
    public float Duration => throw new NotImplementedException();

    public Tween SetEase(Ease ease) => throw new NotImplementedException();

    public Tween SetDelay(float seconds) => throw new NotImplementedException();

    /// <summary>-1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart) => throw new NotImplementedException();

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime) => throw new NotImplementedException();

    /// <summary>Ties the tween to an object's life: it is killed when the object is destroyed.</summary>
    public Tween SetLink(GameObject gameObject) => throw new NotImplementedException();

    public Tween SetTarget(object target) => throw new NotImplementedException();

    /// <summary>The duration given is a speed (units, or degrees, per second).</summary>
    public Tween SetSpeedBased(bool speedBased = true) => throw new NotImplementedException();

    /// <summary>The end value is relative to the start value.</summary>
    public Tween SetRelative(bool relative = true) => throw new NotImplementedException();

    public Tween SetAutoKill(bool autoKill) => throw new NotImplementedException();

    public Tween OnComplete(Action callback) => throw new NotImplementedException();

    public Tween OnUpdate(Action callback) => throw new NotImplementedException();

    public Tween OnKill(Action callback) => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();

    public void Pause() => throw new NotImplementedException();

    public void Restart() => throw new NotImplementedException();

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => throw new NotImplementedException();

    /// <summary>Jumps to the end (of all loops, when finite) and completes.</summary>
    public void Complete() => throw new NotImplementedException();
}
