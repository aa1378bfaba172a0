namespace Bowline.Engine.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Settings are chained; a tween starts playing on the next tween update after its creation.
/// </summary>
public abstract class Tween
{
    // Frames of float seconds land a hair short of round durations; without this slack a
    // one-second tween stepped ten times by 0.1 would finish a frame late.
    private const double TimeSlack = 1e-5;

    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onKill;
    private double _elapsed;
    private float _delay;
    private int _loops = 1;
    private int _completedLoops;
    private bool _active = true;
    private bool _playing = true;
    private bool _started;
    private bool _complete;
    private bool _autoKill = true;

    private protected float _duration;
    private protected Ease _ease;
    private protected LoopType _loopType;
    private protected bool _speedBased;
    private protected bool _relative;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that owns and drives this tween, if any.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Where this tween starts on its sequence's timeline.</summary>
    internal double SequenceStart { get; set; }

    /// <summary>Its length on the sequence's timeline (delay and every loop), fixed when it was added.</summary>
    internal double SequenceSpan { get; set; }

    /// <summary>Its local time last rendered by the sequence (-1: never), so a resting child is not re-rendered.</summary>
    internal double NestedPosition { get; set; } = -1;

    public object? Target { get; protected set; }

    /// <summary>False once killed (or completed with auto-kill on).</summary>
    public bool IsActive => _active;

    public bool IsPlaying => _active && _playing && !_complete;

    public bool IsComplete => _complete;

    /// <summary>Duration of one loop in seconds (after speed-based conversion).</summary>
    public float Duration => _duration;

    public float Delay => _delay;

    /// <summary>Loops asked for; -1 is forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public Ease Ease => _ease;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played since the delay ran out.</summary>
    public float Elapsed => (float)Math.Max(0.0, _elapsed - _delay);

    public bool IsUnscaled { get; private set; }

    public bool IsSpeedBased => _speedBased;

    public bool IsRelative => _relative;

    public GameObject? Link { get; private set; }

    /// <summary>False once the linked object is gone: its getter and setter must not run any more.</summary>
    internal bool LinkAlive => Link == null || !Link.IsDestroyed;

    internal bool Started => _started;

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>-1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        IsUnscaled = unscaledTime;
        return this;
    }

    /// <summary>Ties the tween to an object's life: it is killed when the object is destroyed.</summary>
    public Tween SetLink(GameObject gameObject)
    {
        Link = gameObject;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>The duration given is a speed (units, or degrees, per second).</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        _speedBased = speedBased;
        return this;
    }

    /// <summary>The end value is relative to the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        _autoKill = autoKill;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        _onKill = callback;
        return this;
    }

    public void Play()
    {
        if (_active && Parent == null)
            _playing = true;
    }

    public void Pause()
    {
        if (_active && Parent == null)
            _playing = false;
    }

    /// <summary>Back to the start values (read when it first started) and playing again, delay included.</summary>
    public void Restart()
    {
        if (!_active || Parent != null)
            return;
        if (!LinkAlive)
        {
            Kill();
            return;
        }

        _elapsed = 0;
        _completedLoops = 0;
        _complete = false;
        _playing = true;
        if (!_started)
            return;
        try
        {
            Rewind();
        }
        catch (Exception e)
        {
            Manager.Fault(this, e);
        }
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active)
            return;
        if (complete && Parent == null && !_complete && LinkAlive)
        {
            try
            {
                JumpToEnd();
                _complete = true;
                _onComplete?.Invoke();
            }
            catch (Exception e)
            {
                Manager.Fault(this, e);
                return;
            }
        }

        if (_active)
            Terminate();
    }

    /// <summary>Jumps to the end (of all loops, when finite) and completes.</summary>
    public void Complete()
    {
        if (!_active || _complete || Parent != null)
            return;
        if (!LinkAlive)
        {
            Kill();
            return;
        }

        try
        {
            JumpToEnd();
            _complete = true;
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Manager.Fault(this, e);
            return;
        }

        if (_active && _autoKill)
            Terminate();
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float deltaTime)
    {
        if (!LinkAlive)
        {
            Kill();
            return;
        }

        if (_complete)
            return;
        _elapsed += deltaTime;
        GotoTime(_elapsed, true);
    }

    /// <summary>Renders the tween at a time since it began (delay included), as its sequence asks.</summary>
    internal void GotoNested(double local, bool forward)
    {
        if (!_active || !LinkAlive)
            return;
        double raw = local;
        if (local < _delay)
        {
            // Not reached yet: leave the value alone unless an earlier pass already moved it.
            if (!_started)
                return;
            local = _delay;
        }

        if (local > SequenceSpan)
            local = SequenceSpan;
        if (local != NestedPosition)
        {
            NestedPosition = local;
            GotoTime(local, forward && raw >= 0);
        }
        else if (forward && raw >= SequenceSpan && !_complete)
        {
            // Resting at its end (a callback) but this pass crossed it: it still completes once per pass.
            _complete = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Clears the once-per-pass completion of a tween inside a sequence.</summary>
    internal void ResetNestedPass() => _complete = false;

    /// <summary>A sequence rewinding its timeline puts this child back at its start.</summary>
    internal void RewindNested()
    {
        _complete = false;
        _completedLoops = 0;
        if (!_started || !_active || !LinkAlive)
            return;
        NestedPosition = _delay;
        Rewind();
    }

    private void GotoTime(double total, bool allowComplete)
    {
        double t = total - _delay;
        if (t + TimeSlack < 0)
            return;
        if (!_started)
        {
            _started = true;
            Startup();
            if (!_active)
                return;
        }

        if (t < 0)
            t = 0;
        double d = _duration;
        int loop;
        float fraction;
        bool finished = false;
        if (_loops >= 0 && t + TimeSlack >= d * _loops)
        {
            finished = true;
            loop = _loops - 1;
            fraction = 1f;
        }
        else if (d <= 0)
        {
            // Endless loops of nothing: hold the end rather than spin.
            loop = 0;
            fraction = 1f;
        }
        else
        {
            double n = Math.Floor((t + TimeSlack) / d);
            loop = n >= int.MaxValue ? int.MaxValue - 1 : (int)n;
            fraction = (float)Math.Clamp((t - n * d) / d, 0.0, 1.0);
        }

        _completedLoops = finished ? _loops : loop;
        ApplyAt(loop, fraction);
        if (!_active)
            return;
        _onUpdate?.Invoke();
        if (!_active)
            return;

        if (!finished)
        {
            _complete = false;
            return;
        }

        if (_complete || !allowComplete)
            return;
        _complete = true;
        _onComplete?.Invoke();
        if (Parent == null && _active && _autoKill)
            Terminate();
    }

    private void JumpToEnd()
    {
        if (!_started)
        {
            _started = true;
            Startup();
            if (!_active)
                return;
        }

        int loop = _loops >= 0 ? _loops - 1 : _completedLoops;
        if (_loops >= 0)
        {
            _elapsed = _delay + (double)_duration * _loops;
            _completedLoops = _loops;
        }

        ApplyAt(loop, 1f);
    }

    /// <summary>Marks the tween dead and runs its kill callback (a kill callback that throws is only logged).</summary>
    internal void Terminate()
    {
        if (!_active)
            return;
        _active = false;
        _playing = false;
        Manager.OnTerminated(this);
        OnTerminated();
        try
        {
            _onKill?.Invoke();
        }
        catch (Exception e)
        {
            Manager.Fault(this, e);
        }
    }

    /// <summary>Reads the start values and settles the duration, when the tween first plays.</summary>
    private protected abstract void Startup();

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="fraction"/> (0..1) of its length.</summary>
    private protected abstract void ApplyAt(int loop, float fraction);

    /// <summary>Renders the very start again (restart).</summary>
    private protected abstract void Rewind();

    private protected virtual void OnTerminated()
    {
    }

    internal virtual bool HasTarget(object target) => ReferenceEquals(Target, target);
}
