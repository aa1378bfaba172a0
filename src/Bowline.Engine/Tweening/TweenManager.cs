/*
 * Creates tweens and drives them from one list, in creation order. Each factory method registers
 * its tween there, and Update advances the playing top-level ones by scaled or unscaled time. When
 * a sequence adopts a tween, or a tween dies, the tween reports back so the counters stay right,
 * but its list entry remains until Compact runs at the end of Update. Walks therefore check each
 * entry's state when they reach it. Exceptions from tween callbacks end up in Fault, which kills
 * the whole owning sequence.
 */
using System.Numerics;
using System.Runtime.ExceptionServices;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tweening;

/// <summary>Runs the tweens, sequences and delayed calls of one world.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    // Top-level tweens in creation order. Dead and adopted entries stay until the end of the
    // next update, so callbacks may create and kill tweens while the list is being walked.
    private readonly List<Tween> _tweens;
    /// <summary>
    /// Counts live top-level tweens only; a tween leaves this count when it is adopted or when it
    /// dies, whichever comes first.
    /// </summary>
    private int _activeCount;
    /// <summary>
    /// The two live counts include tweens inside sequences, so children still weigh on the capacity
    /// check after adoption.
    /// </summary>
    private int _liveTweeners;
    private int _liveSequences;
    /// <summary>
    /// Entries in the list that are dead or adopted; zero lets Compact skip its pass.
    /// </summary>
    private int _stale;
    private bool _capacityWarned;

    internal TweenManager(World world)
    {
        _world = world;
        _tweens = new List<Tween>(TweenerCapacity + SequenceCapacity);
        // Update skips paused tweens, so without this handler a paused tween would outlive its
        // destroyed object.
        world.OnObjectDestroyed += KillLinkedTo;
    }

    internal World World => _world;

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int TweenerCapacity { get; private set; } = 200;

    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Tweens alive now (playing, paused or waiting).</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Grows the pools up front; running past capacity still works (it grows, with one warning).</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        TweenerCapacity = Math.Max(0, tweeners);
        SequenceCapacity = Math.Max(0, sequences);
        int wanted = TweenerCapacity + SequenceCapacity;
        // The list only ever grows here; smaller numbers just lower the point at which Register
        // warns.
        if (_tweens.Capacity < wanted)
            _tweens.Capacity = wanted;
    }

    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        Tweener t = NewTweener();
        t.SetUp(getter, setter, endValue, duration);
        return t;
    }

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        Tweener t = NewTweener();
        t.SetUp(getter, setter, endValue, duration);
        return t;
    }

    public Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        Tweener t = NewTweener();
        t.SetUp(getter, setter, endValue, duration);
        return t;
    }

    public Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        Tweener t = NewTweener();
        t.SetUp(getter, setter, endValue, duration);
        return t;
    }

    /// <summary>Turns a rotation by Euler degrees on top of its start (a full turn and more is kept).</summary>
    public Tweener RotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration)
    {
        Tweener t = NewTweener();
        t.SetUpRotateBy(getter, setter, eulerDegrees, duration);
        return t;
    }

    /// <summary>Random offsets of up to <paramref name="strength"/> around the start, fading out; <paramref name="vibrato"/> moves per second.</summary>
    public Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato = 10)
    {
        Tweener t = NewTweener();
        t.SetUpShake(getter, setter, duration, strength, vibrato);
        // An explicit ease keeps DefaultEase from applying; a caller can still chain another one.
        t.SetEase(Ease.Linear);
        return t;
    }

    /// <summary>Out by <paramref name="punch"/> and back to the start.</summary>
    public Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration)
    {
        Tweener t = NewTweener();
        // The punch offset travels in the end value's place, and the kind marks it as an offset
        // rather than a destination.
        t.SetUp(getter, setter, punch, duration, TweenValueKind.Punch);
        t.SetEase(Ease.Linear);
        return t;
    }

    public Sequence Sequence()
    {
        var s = new Sequence(this);
        _liveSequences++;
        Register(s);
        return s;
    }

    /// <summary>
    /// The wait is the tween's duration and the callback its completion, so a plain kill drops the
    /// call while Kill with complete set runs it early. It runs on unscaled time unless told
    /// otherwise.
    /// </summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        Tweener t = CreateCall(delay);
        t.OnComplete(callback);
        t.SetUpdate(ignoreTimeScale);
        return t;
    }

    public int Kill(object target, bool complete = false)
    {
        // Targets are compared by reference, so null would match every tween that has no target.
        if (target == null)
            return 0;
        int killed = 0;
        // The count is fixed up front, so tweens created by kill or completion callbacks are not
        // visited.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            // A sequence matches if any child has the target, and dies as a whole. A lone
            // TweenJump on a transform therefore counts as 1, though its two children carry the
            // target too.
            if (t.IsActive && t.Parent == null && t.HasTarget(target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public int Complete(object target)
    {
        if (target == null)
            return 0;
        int completed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            // Unlike Kill, this passes over tweens already complete but kept alive with auto-kill
            // off, so their completion does not run again.
            if (t.IsActive && t.Parent == null && !t.IsComplete && t.HasTarget(target))
            {
                t.Complete();
                completed++;
            }
        }

        return completed;
    }

    public bool IsTweening(object target)
    {
        if (target == null)
            return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            // Paused and completed tweens do not count, but one still waiting out its delay does.
            if (t.IsPlaying && t.Parent == null && t.HasTarget(target))
                return true;
        }

        return false;
    }

    public void KillAll()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            // Children die through their sequence; completion callbacks do not run, kill callbacks
            // do.
            if (t.IsActive && t.Parent == null)
                t.Kill();
        }
    }

    /// <summary>
    /// Also serves Sequence.InsertCallback, which asks for zero length and then adopts the tween.
    /// </summary>
    internal Tweener CreateCall(float duration)
    {
        Tweener t = NewTweener();
        t.SetUpCall(duration);
        t.SetEase(Ease.Linear);
        return t;
    }

    private Tweener NewTweener()
    {
        var t = new Tweener(this);
        _liveTweeners++;
        Register(t);
        return t;
    }

    private void Register(Tween t)
    {
        _tweens.Add(t);
        _activeCount++;
        // The check is strict and fires once per manager: with 200 tweeners allowed, the 201st
        // alive at once warns.
        if (!_capacityWarned && (_liveTweeners > TweenerCapacity || _liveSequences > SequenceCapacity))
        {
            _capacityWarned = true;
            _world.Logger.Warning($"More tweens alive than the capacity set ({TweenerCapacity} tweeners, {SequenceCapacity} sequences); growing. Raise it with SetCapacity.");
        }
    }

    /// <summary>A sequence took the tween over: it leaves the top-level list.</summary>
    internal void OnAdopted(Tween t)
    {
        // The tween is still alive, so the live counts stay: appending one tween to a new sequence
        // takes ActiveCount from 2 to 1.
        _activeCount--;
        _stale++;
    }

    internal void OnTerminated(Tween t)
    {
        if (t is Sequence)
            _liveSequences--;
        else
            _liveTweeners--;
        // A child already left the active count in OnAdopted; lowering it again would count it
        // twice. Terminate ignores dead tweens, so this runs once per tween.
        if (t.Parent == null)
        {
            _activeCount--;
            _stale++;
        }
    }

    /// <summary>A callback, getter or setter threw: log it and kill that tween only.</summary>
    internal void Fault(Tween t, Exception e)
    {
        _world.Logger.Error($"A tween callback threw {e.GetType().Name}: {e.Message}; the tween is killed.\n{e.StackTrace}");
        // A fault in a child climbs to the outermost sequence, which takes all its children down
        // with it.
        Tween top = t;
        while (top.Parent != null)
            top = top.Parent;
        top.Terminate();
        // Capture keeps the first stack trace. When this throws during Update, the tweens after
        // the faulty one miss that frame.
        if (_world.ExceptionPolicy == CallbackExceptionPolicy.Rethrow)
            ExceptionDispatchInfo.Capture(e).Throw();
    }

    private void KillLinkedTo(GameObject go)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            // Only a top-level tween's own link counts here; a child whose linked object is gone
            // is instead skipped by GotoNested.
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Link, go))
                t.Kill();
        }
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens created during this walk start on the next update.
        int count = _tweens.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Tween t = _tweens[i];
                // Checked at each tween's turn, since an earlier callback may have paused, killed
                // or adopted it. Adopted tweens are driven by their sequence and would otherwise
                // advance twice.
                if (!t.IsPlaying || t.Parent != null)
                    continue;
                try
                {
                    t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    Fault(t, e);
                }
            }
        }
        finally
        {
            // Runs even when Fault rethrows, so stale entries do not pile up.
            Compact();
        }
    }

    private void Compact()
    {
        if (_stale == 0)
            return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            Tween t = _tweens[r];
            // Keeps the order, and w never passes r, so no unread entry is overwritten: live,
            // dead, live, adopted becomes two live entries, and the last two slots are cut.
            if (t.IsActive && t.Parent == null)
                _tweens[w++] = t;
        }

        _tweens.RemoveRange(w, _tweens.Count - w);
        _stale = 0;
    }
}
