namespace Bowline.Engine.Tweening;

/// <summary>Tweens on a timeline: appended one after another, joined to the last one, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    // Kept sorted by start time (stable), so a later tween of the same value wins when both render.
    private readonly List<Tween> _children = new();
    private double _lastAppendStart;
    private double _lastTime;
    private int _lastLoop = -1;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
    }

    /// <summary>The tweens on the timeline, in start order.</summary>
    public int Count => _children.Count;

    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween))
            return this;
        _lastAppendStart = _duration;
        Place(tween, _duration);
        return this;
    }

    /// <summary>Starts together with the last appended tween.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween))
            return this;
        Place(tween, _lastAppendStart);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!Adopt(tween))
            return this;
        Place(tween, ValidTime(atPosition));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit())
            _duration += ValidTime(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanEdit())
            return this;
        Tweener call = Manager.CreateCall(0f);
        call.OnComplete(callback);
        if (Adopt(call))
            Place(call, ValidTime(atPosition));
        return this;
    }

    private static float ValidTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    private bool CanEdit()
    {
        if (IsActive && !Started && Parent == null)
            return true;
        Manager.World.Logger.Warning("A sequence can only be built before it starts playing; the change is ignored.");
        return false;
    }

    private bool Adopt(Tween tween)
    {
        if (!CanEdit())
            return false;
        if (tween == this || !tween.IsActive || tween.Parent != null || tween.Started || tween.Manager != Manager)
        {
            Manager.World.Logger.Warning("Only a fresh tween of the same world, in no other sequence, can join a sequence; it is ignored.");
            return false;
        }

        if (tween.Loops < 0)
        {
            Manager.World.Logger.Warning("A tween inside a sequence cannot loop forever; it plays once.");
            tween.SetLoops(1, tween.LoopType);
        }

        if (tween.IsSpeedBased)
        {
            // The timeline is laid out now, before any start value is known.
            Manager.World.Logger.Warning("A speed-based tween inside a sequence takes its speed as seconds.");
            tween.SetSpeedBased(false);
        }

        tween.Parent = this;
        tween.SequenceSpan = tween.Delay + (double)tween.Duration * tween.Loops;
        Manager.OnAdopted(tween);
        return true;
    }

    private void Place(Tween tween, double at)
    {
        tween.SequenceStart = at;
        int i = _children.Count;
        while (i > 0 && _children[i - 1].SequenceStart > at)
            i--;
        _children.Insert(i, tween);
        double end = at + tween.SequenceSpan;
        if (end > _duration)
            _duration = (float)end;
    }

    private protected override void Startup()
    {
        // Children read their own start values when the timeline reaches them.
    }

    private protected override void ApplyAt(int loop, float fraction)
    {
        Ease ease = _ease == Ease.Unset ? Ease.Linear : _ease;
        float e = EaseCurves.Evaluate(ease, fraction);
        bool legForward = _loopType != LoopType.Yoyo || (loop & 1) == 0;
        double time = _duration * (double)(legForward ? e : 1f - e);

        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0 && loop > _lastLoop)
            {
                // Finish the leg we were in, so callbacks near its end still run once.
                bool wasForward = _loopType != LoopType.Yoyo || (_lastLoop & 1) == 0;
                Render(wasForward ? _duration : 0.0, wasForward);
                if (!IsActive)
                    return;
                if (_loopType != LoopType.Yoyo)
                    RewindChildren();
                for (int i = 0; i < _children.Count; i++)
                    _children[i].ResetNestedPass();
            }

            _lastLoop = loop;
        }

        // Overshooting eases can run a forward leg backwards for a while; a standstill keeps the leg's way.
        Render(time, time > _lastTime || (time == _lastTime && legForward));
    }

    private void Render(double time, bool forward)
    {
        _lastTime = time;
        int count = _children.Count;
        if (forward)
        {
            for (int i = 0; i < count && IsActive; i++)
            {
                Tween c = _children[i];
                c.GotoNested(time - c.SequenceStart, true);
            }
        }
        else
        {
            // Going back, earlier tweens must have the last word on values they share.
            for (int i = count - 1; i >= 0 && IsActive; i--)
            {
                Tween c = _children[i];
                c.GotoNested(time - c.SequenceStart, false);
            }
        }
    }

    private void RewindChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].RewindNested();
        _lastTime = 0;
    }

    private protected override void Rewind()
    {
        RewindChildren();
        _lastLoop = -1;
    }

    private protected override void OnTerminated()
    {
        for (int i = 0; i < _children.Count; i++)
            _children[i].Terminate();
    }

    internal override bool HasTarget(object target)
    {
        if (ReferenceEquals(Target, target))
            return true;
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].HasTarget(target))
                return true;
        }

        return false;
    }
}
