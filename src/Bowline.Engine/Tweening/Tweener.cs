/*
 * Animates one value by reading it through a getter, working out progress and writing the result
 * through a setter. A SetUp method stores the kind, the matching delegates and the given end, and
 * Write and Startup rely on that pairing when they call a delegate without a null check. The base
 * class runs Startup once, when the tween first plays, to read the start and settle the duration.
 * After that it calls ApplyAt, which turns loop and fraction into eased progress for Write. Rewind
 * writes progress 0 from the start already stored, without reading the getter again.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tweening;

/// <summary>A tween of one value between a start read when it starts and an end value.</summary>
public sealed class Tweener : Tween
{
    private TweenValueKind _kind;
    private Func<float>? _getFloat;
    private Action<float>? _setFloat;
    private Func<Vector3>? _getVector;
    private Action<Vector3>? _setVector;
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    private Func<Quaternion>? _getRotation;
    private Action<Quaternion>? _setRotation;

    // Float, Vector3 and Color share one four-wide start/end; the end given is kept so a
    // relative end is worked out from the start read when the tween starts.
    private Vector4 _givenEnd;
    private Vector4 _start;
    private Vector4 _end;
    private Quaternion _givenEndRotation;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    /// <summary>
    /// Axis and angle (radians) of the turn from start to end, filled by SplitTurn for the
    /// Quaternion kind.
    /// </summary>
    private Vector3 _axis = Vector3.UnitX;
    private float _angle;

    private float _strength;
    private int _vibrato;
    /// <summary>
    /// Number of legs in the shake path, set in Startup once the duration is known.
    /// </summary>
    private int _segments;
    /// <summary>
    /// Leg that _shakeFrom and _shakeTo belong to; -1 means no path has been begun.
    /// </summary>
    private int _segment = -1;
    private Vector3 _shakeFrom;
    private Vector3 _shakeTo;

    internal Tweener(TweenManager manager)
        : base(manager)
    {
    }

    internal void SetUp(Func<float> getter, Action<float> setter, float end, float duration)
    {
        _kind = TweenValueKind.Float;
        _getFloat = getter;
        _setFloat = setter;
        _givenEnd = new Vector4(end, 0f, 0f, 0f);
        _duration = ValidDuration(duration);
    }

    /// <summary>
    /// Shake and Punch also come through here because they move a Vector3; for Punch the end is the
    /// offset at full reach, not a destination.
    /// </summary>
    internal void SetUp(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, TweenValueKind kind = TweenValueKind.Vector3)
    {
        _kind = kind;
        _getVector = getter;
        _setVector = setter;
        _givenEnd = new Vector4(end, 0f);
        _duration = ValidDuration(duration);
    }

    internal void SetUp(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        _kind = TweenValueKind.Color;
        _getColor = getter;
        _setColor = setter;
        _givenEnd = end.ToVector4();
        _duration = ValidDuration(duration);
    }

    internal void SetUp(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        _kind = TweenValueKind.Quaternion;
        _getRotation = getter;
        _setRotation = setter;
        _givenEndRotation = Quaternion.Normalize(end);
        _duration = ValidDuration(duration);
    }

    internal void SetUpRotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration)
    {
        _kind = TweenValueKind.RotateBy;
        _getRotation = getter;
        _setRotation = setter;
        _givenEnd = new Vector4(eulerDegrees, 0f);
        _duration = ValidDuration(duration);
    }

    internal void SetUpShake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato)
    {
        SetUp(getter, setter, Vector3.Zero, duration, TweenValueKind.Shake);
        _strength = float.IsFinite(strength) ? MathF.Abs(strength) : 0f;
        // Legs per second, at least one.
        _vibrato = Math.Max(1, vibrato);
    }

    internal void SetUpCall(float duration)
    {
        _kind = TweenValueKind.None;
        _duration = ValidDuration(duration);
    }

    /// <summary>
    /// NaN, infinite, zero and negative durations all become 0, which the base class treats as
    /// finished at the first render when loops are finite.
    /// </summary>
    private static float ValidDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    private protected override void Startup()
    {
        // With the linked object gone the getter must not run, so the start values stay unread;
        // ApplyAt and Rewind make the same check before writing.
        if (!LinkAlive)
            return;
        float distance;
        switch (_kind)
        {
            case TweenValueKind.Float:
                _start = new Vector4(_getFloat!(), 0f, 0f, 0f);
                // With a start of 2 and a given end of 3, a relative tween ends at 5 and an
                // absolute one at 3.
                _end = _relative ? _start + _givenEnd : _givenEnd;
                distance = MathF.Abs(_end.X - _start.X);
                break;
            case TweenValueKind.Vector3:
                _start = new Vector4(_getVector!(), 0f);
                _end = _relative ? _start + _givenEnd : _givenEnd;
                distance = Vector4.Distance(_start, _end);
                break;
            case TweenValueKind.Color:
                _start = _getColor!().ToVector4();
                _end = _relative ? _start + _givenEnd : _givenEnd;
                distance = Vector4.Distance(_start, _end);
                break;
            case TweenValueKind.Quaternion:
                _startRotation = Quaternion.Normalize(_getRotation!());
                // Multiplying on the right applies the given rotation in the start's own axes.
                _endRotation = _relative ? Quaternion.Normalize(_startRotation * _givenEndRotation) : _givenEndRotation;
                SplitTurn();
                distance = Quat.Angle(_startRotation, _endRotation);
                break;
            case TweenValueKind.RotateBy:
                _startRotation = Quaternion.Normalize(_getRotation!());
                _end = _givenEnd;
                // The length of the Euler offset serves as distance, so a 360 degree turn counts
                // as 360 although its two end orientations coincide.
                distance = new Vector3(_end.X, _end.Y, _end.Z).Length();
                break;
            case TweenValueKind.Shake:
            case TweenValueKind.Punch:
                _start = new Vector4(_getVector!(), 0f);
                _end = _givenEnd;
                // These kinds have no travel distance to divide by a speed, so the duration stays
                // in seconds.
                _speedBased = false;
                distance = 0f;
                break;
            default:
                _speedBased = false;
                distance = 0f;
                break;
        }

        // Until here a speed-based duration holds units per second: distance 10 at speed 4 becomes
        // 2.5 seconds. Running this twice would divide by the converted value, so it depends on
        // Startup running once.
        if (_speedBased)
            _duration = _duration > 0f ? distance / _duration : 0f;
        if (_kind == TweenValueKind.Shake)
        {
            // At least two legs, one to leave the start and one to return. A vibrato of 10 over
            // 0.5 seconds gives 5.
            _segments = Math.Max(2, (int)MathF.Round(_vibrato * _duration));
            _segment = -1;
        }
    }

    /// <summary>The turn from start to end as axis and angle (the short way), so eases that overshoot and incremental loops stay on one great circle.</summary>
    private void SplitTurn()
    {
        // Chosen so that start times delta equals end, the same multiplication order Write uses.
        Quaternion delta = Quaternion.Normalize(Quaternion.Inverse(_startRotation) * _endRotation);
        // A quaternion and its negation are the same rotation; a non-negative W keeps the angle
        // within half a turn.
        if (delta.W < 0f)
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        // Rounding can push W just past 1, where Acos would return NaN.
        float w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // With almost no turn the sine is near zero and the division would blow up; any unit axis
        // will do.
        _axis = s < 1e-6f ? Vector3.UnitX : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    private protected override void ApplyAt(int loop, float fraction)
    {
        if (_kind == TweenValueKind.None || !LinkAlive)
            return;
        Ease ease = _ease == Ease.Unset ? Manager.DefaultEase : _ease;
        float e = EaseCurves.Evaluate(ease, fraction);
        // For eased progress 0.25, an odd Yoyo loop gives 0.75, while Incremental loop 2 gives
        // 2.25, carrying on past the end by whole start-to-end steps.
        float f = _loopType switch
        {
            LoopType.Yoyo => (loop & 1) == 0 ? e : 1f - e,
            LoopType.Incremental => loop + e,
            _ => e,
        };
        Write(f);
    }

    private protected override void Rewind()
    {
        // Forgets the shake path so that a replay draws a new one.
        _segment = -1;
        if (_kind != TweenValueKind.None && LinkAlive)
            Write(0f);
    }

    /// <summary>Sets the value at progress <paramref name="f"/> (0 start, 1 end, beyond for overshoot and incremental loops).</summary>
    private void Write(float f)
    {
        switch (_kind)
        {
            case TweenValueKind.Float:
                // Both ends are written exactly, since the interpolated sum could round to
                // something slightly off.
                _setFloat!(f == 0f ? _start.X : f == 1f ? _end.X : _start.X + (_end.X - _start.X) * f);
                break;
            case TweenValueKind.Vector3:
                _setVector!(ToVector3(Lerp(f)));
                break;
            case TweenValueKind.Color:
                Vector4 c = Lerp(f);
                _setColor!(new Color(c.X, c.Y, c.Z, c.W));
                break;
            case TweenValueKind.Quaternion:
                _setRotation!(f == 0f ? _startRotation
                    : f == 1f ? _endRotation
                    : Quaternion.Normalize(_startRotation * Quaternion.CreateFromAxisAngle(_axis, _angle * f)));
                break;
            case TweenValueKind.RotateBy:
                // The angles are scaled before conversion, so half of a 360 degree offset is a
                // real 180 degree turn.
                _setRotation!(f == 0f ? _startRotation : Quaternion.Normalize(_startRotation * Quat.Euler(new Vector3(_end.X, _end.Y, _end.Z) * f)));
                break;
            case TweenValueKind.Shake:
                // Clamped because a shake has no meaning beyond its path; Incremental loops after
                // the first therefore rest at the start.
                _setVector!(ToVector3(_start) + ShakeOffset(Math.Clamp(f, 0f, 1f)));
                break;
            case TweenValueKind.Punch:
                float p = Math.Clamp(f, 0f, 1f);
                // Half a sine wave, peaking at progress 0.5. The ends are forced to 0 because a
                // float sine of pi is not exactly zero.
                float k = p <= 0f || p >= 1f ? 0f : MathF.Sin(MathF.PI * p);
                _setVector!(k == 0f ? ToVector3(_start) : ToVector3(_start + _end * k));
                break;
        }
    }

    private Vector4 Lerp(float f) => f == 0f ? _start : f == 1f ? _end : _start + (_end - _start) * f;

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private Vector3 ShakeOffset(float p)
    {
        if (p >= 1f)
            return Vector3.Zero;
        // Progress 0.5 over 5 legs gives 2.5, so leg 2, half way along. The Min covers a product
        // that rounds up to the leg count.
        int segment = Math.Min((int)(p * _segments), _segments - 1);
        // Earlier legs are not stored, so when progress falls back to one (a new loop, or Yoyo
        // returning) a fresh path is built from zero.
        if (_segment < 0 || segment < _segment)
        {
            _segment = 0;
            _shakeFrom = Vector3.Zero;
            _shakeTo = NextShake(0);
        }

        // Steps through skipped legs one at a time, so each starts where the last one ended and
        // the path has no jumps.
        while (_segment < segment)
        {
            _segment++;
            _shakeFrom = _shakeTo;
            _shakeTo = NextShake(_segment);
        }

        return Vector3.Lerp(_shakeFrom, _shakeTo, p * _segments - segment);
    }

    /// <summary>The offset a shake segment heads for: a random direction, fading out, and home on the last one.</summary>
    private Vector3 NextShake(int segment)
    {
        if (segment >= _segments - 1)
            return Vector3.Zero;
        Vector3 dir = Manager.World.Random.Effects.InsideUnitSphere();
        float len = dir.Length();
        // A vector this short gives no dependable direction, so straight up stands in for it.
        dir = len < 1e-4f ? Vector3.UnitY : dir / len;
        // Over 5 legs the targets shrink to 0.8, 0.6, 0.4 and 0.2 of the strength, and the last is
        // zero through the return above.
        float fade = 1f - (float)(segment + 1) / _segments;
        return dir * (_strength * fade);
    }
}
