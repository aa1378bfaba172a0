using System.Numerics;
using Bowline.Engine.Logging;

namespace Bowline.Engine.Rope;

/// <summary>
/// A rope of particles joined by distance constraints (Verlet integration with gravity and
/// damping, constraints relaxed a fixed number of times per substep). Particles live in world
/// space. Either end can be attached to a transform and then follows it every frame; the rest
/// length changes at the cursor end, adding or removing particles so every segment keeps
/// <see cref="SegmentLength"/> except the one next to the cursor, which takes the remainder.
/// </summary>
/// <remarks>Simulates in LateUpdate so the ends see where their targets were moved this frame.</remarks>
public sealed class ParticleRope : Behaviour
{
    private const float MinLength = 1e-3f;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _previous = Array.Empty<Vector3>();
    private float[] _rest = Array.Empty<float>();
    private int _count;
    private float _restLength;
    private float _accumulator;
    private float _segmentLength = 0.25f;
    private Transform? _startTarget;
    private Transform? _endTarget;

    /// <summary>Rest length the rope is built with when nothing set one before it woke.</summary>
    public float InitialLength { get; set; } = 2f;

    /// <summary>Rest distance between neighbouring particles; applies from the next length change.</summary>
    public float SegmentLength
    {
        get => _segmentLength;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning("ParticleRope: the segment length must be a positive number; the old one is kept.");
                return;
            }

            _segmentLength = value;
        }
    }

    /// <summary>World acceleration applied to free particles.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Share of velocity lost per second (0 keeps it all).</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>Constraint relaxation passes per substep.</summary>
    public int Iterations { get; set; } = 20;

    /// <summary>Fixed simulation step; frames are cut into steps of this length.</summary>
    public float SubstepDuration { get; set; } = 1f / 120f;

    /// <summary>Most substeps in one frame; a long frame drops the rest instead of stalling.</summary>
    public int MaxSubstepsPerFrame { get; set; } = 8;

    /// <summary>Where <see cref="ChangeLength"/> adds and removes rope: the start end when true, else the end.</summary>
    public bool CursorAtStart { get; set; }

    public int ParticleCount
    {
        get
        {
            EnsureBuilt();
            return _count;
        }
    }

    public int StartParticleIndex => 0;

    public int EndParticleIndex => ParticleCount - 1;

    /// <summary>Sum of the segments' rest lengths.</summary>
    public float RestLength
    {
        get
        {
            EnsureBuilt();
            return _restLength;
        }
    }

    /// <summary>Sum of the distances between neighbouring particles now.</summary>
    public float CurrentLength
    {
        get
        {
            EnsureBuilt();
            float sum = 0f;
            for (int i = 0; i < _count - 1; i++)
                sum += Vector3.Distance(_positions[i], _positions[i + 1]);
            return sum;
        }
    }

    /// <summary>The particles' world positions, start to end (for drawing as a line).</summary>
    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            EnsureBuilt();
            return new ReadOnlySpan<Vector3>(_positions, 0, _count);
        }
    }

    public Transform? StartTarget => _startTarget;

    public Transform? EndTarget => _endTarget;

    public Vector3 GetParticlePosition(int index)
    {
        EnsureBuilt();
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Moves a particle (with no velocity: it is placed, not thrown).</summary>
    public void SetParticlePosition(int index, Vector3 position)
    {
        EnsureBuilt();
        CheckIndex(index);
        _positions[index] = position;
        _previous[index] = position;
    }

    public void AttachStart(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureBuilt();
        _startTarget = target;
        Pin(0, target.Position);
    }

    public void AttachEnd(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureBuilt();
        _endTarget = target;
        Pin(_count - 1, target.Position);
    }

    public void DetachStart() => _startTarget = null;

    public void DetachEnd() => _endTarget = null;

    public void DetachAll()
    {
        _startTarget = null;
        _endTarget = null;
    }

    /// <summary>
    /// Sets the rest length. Rope is added or taken at the cursor end; new particles are laid
    /// between the cursor end and its neighbour, so the rope does not jump.
    /// </summary>
    public void ChangeLength(float newLength)
    {
        if (!float.IsFinite(newLength) || newLength < MinLength)
            newLength = MinLength;
        float seg = _segmentLength;
        int segments = Math.Max(1, (int)MathF.Ceiling(newLength / seg - 1e-4f));
        float remainder = newLength - (segments - 1) * seg;
        int newCount = segments + 1;

        bool fresh = _count < 2;
        EnsureCapacity(newCount);
        if (!fresh && newCount != _count)
        {
            if (CursorAtStart)
                ResizeAtStart(newCount);
            else
                ResizeAtEnd(newCount);
        }

        _count = newCount;
        for (int i = 0; i < segments; i++)
            _rest[i] = seg;
        _rest[CursorAtStart ? 0 : segments - 1] = remainder;
        _restLength = newLength;
        if (fresh)
            ResetToRest();
    }

    /// <summary>
    /// Lays the particles at rest in a straight line: between the two attached targets, from or to
    /// the one attached target along the object's forward, or from the object along its forward.
    /// </summary>
    public void ResetToRest()
    {
        EnsureBuilt();
        DropDestroyedTargets();
        Vector3 forward = Transform.Forward;
        float total = _restLength > 0f ? _restLength : 1f;
        Vector3 origin;
        Vector3 span;
        if (_startTarget != null && _endTarget != null)
        {
            origin = _startTarget.Position;
            span = _endTarget.Position - origin;
            if (span.LengthSquared() < 1e-12f)
                span = forward * total;
        }
        else if (_startTarget != null)
        {
            origin = _startTarget.Position;
            span = forward * total;
        }
        else if (_endTarget != null)
        {
            span = forward * total;
            origin = _endTarget.Position - span;
        }
        else
        {
            origin = Transform.Position;
            span = forward * total;
        }

        float along = 0f;
        for (int i = 0; i < _count; i++)
        {
            Vector3 p = origin + span * (along / total);
            _positions[i] = p;
            _previous[i] = p;
            if (i < _count - 1)
                along += _rest[i];
        }

        _accumulator = 0f;
    }

    /// <summary>Advances the rope by a frame of <paramref name="deltaTime"/> seconds (LateUpdate calls it with the frame time).</summary>
    public void Simulate(float deltaTime)
    {
        EnsureBuilt();
        DropDestroyedTargets();
        float h = SubstepDuration > 1e-5f ? SubstepDuration : 1f / 120f;
        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            _accumulator += deltaTime;
            int steps = 0;
            int maxSteps = MaxSubstepsPerFrame < 1 ? 1 : MaxSubstepsPerFrame;
            while (_accumulator >= h && steps < maxSteps)
            {
                Step(h);
                _accumulator -= h;
                steps++;
            }

            if (steps == maxSteps && _accumulator >= h)
                _accumulator = 0f;
        }

        // Ends sit exactly on their targets when the frame is drawn.
        PinEnds();
    }

    protected override void Awake() => EnsureBuilt();

    protected internal override void LateUpdate() => Simulate(World.Time.DeltaTime);

    protected override void OnDestroy() => DetachAll();

    private void Step(float h)
    {
        PinEnds();
        float keep = 1f - Damping * h;
        if (keep < 0f)
            keep = 0f;
        else if (keep > 1f)
            keep = 1f;
        Vector3 accel = Gravity * (h * h);
        bool pinStart = _startTarget != null;
        bool pinEnd = _endTarget != null;
        int last = _count - 1;
        for (int i = 0; i < _count; i++)
        {
            if ((i == 0 && pinStart) || (i == last && pinEnd))
                continue;
            Vector3 p = _positions[i];
            Vector3 velocity = (p - _previous[i]) * keep;
            _previous[i] = p;
            _positions[i] = p + velocity + accel;
        }

        int iterations = Iterations < 1 ? 1 : Iterations;
        for (int it = 0; it < iterations; it++)
        {
            // Alternate the sweep so corrections travel both ways along the rope.
            if ((it & 1) == 0)
            {
                for (int i = 0; i < last; i++)
                    Relax(i, pinStart, pinEnd, last);
            }
            else
            {
                for (int i = last - 1; i >= 0; i--)
                    Relax(i, pinStart, pinEnd, last);
            }
        }
    }

    private void Relax(int i, bool pinStart, bool pinEnd, int last)
    {
        float w0 = i == 0 && pinStart ? 0f : 1f;
        float w1 = i + 1 == last && pinEnd ? 0f : 1f;
        float w = w0 + w1;
        if (w <= 0f)
            return;
        Vector3 d = _positions[i + 1] - _positions[i];
        float len = d.Length();
        if (len < 1e-9f)
            return;
        Vector3 correction = d * ((len - _rest[i]) / (len * w));
        _positions[i] += correction * w0;
        _positions[i + 1] -= correction * w1;
    }

    private void PinEnds()
    {
        if (_startTarget != null)
            Pin(0, _startTarget.Position);
        if (_endTarget != null)
            Pin(_count - 1, _endTarget.Position);
    }

    private void Pin(int index, Vector3 position)
    {
        _positions[index] = position;
        _previous[index] = position;
    }

    private void DropDestroyedTargets()
    {
        if (_startTarget != null && _startTarget.GameObject.IsDestroyed)
            _startTarget = null;
        if (_endTarget != null && _endTarget.GameObject.IsDestroyed)
            _endTarget = null;
    }

    private void EnsureBuilt()
    {
        if (_count < 2)
            ChangeLength(InitialLength);
    }

    private void EnsureCapacity(int count)
    {
        if (_positions.Length >= count)
            return;
        int size = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _previous, size);
        Array.Resize(ref _rest, size);
    }

    private void ResizeAtEnd(int newCount)
    {
        int oldEnd = _count - 1;
        Vector3 end = _positions[oldEnd];
        Vector3 endPrev = _previous[oldEnd];
        if (newCount > _count)
        {
            // New particles between the old neighbour of the end and the end.
            Vector3 from = _positions[oldEnd - 1];
            Vector3 fromPrev = _previous[oldEnd - 1];
            int added = newCount - _count;
            for (int j = 1; j <= added; j++)
            {
                float t = (float)j / (added + 1);
                _positions[oldEnd - 1 + j] = Vector3.Lerp(from, end, t);
                _previous[oldEnd - 1 + j] = Vector3.Lerp(fromPrev, endPrev, t);
            }
        }

        _positions[newCount - 1] = end;
        _previous[newCount - 1] = endPrev;
    }

    private void ResizeAtStart(int newCount)
    {
        if (newCount > _count)
        {
            int added = newCount - _count;
            Array.Copy(_positions, 1, _positions, 1 + added, _count - 1);
            Array.Copy(_previous, 1, _previous, 1 + added, _count - 1);
            Vector3 start = _positions[0], startPrev = _previous[0];
            Vector3 to = _positions[1 + added], toPrev = _previous[1 + added];
            for (int j = 1; j <= added; j++)
            {
                float t = (float)j / (added + 1);
                _positions[j] = Vector3.Lerp(start, to, t);
                _previous[j] = Vector3.Lerp(startPrev, toPrev, t);
            }
        }
        else
        {
            int removed = _count - newCount;
            Array.Copy(_positions, 1 + removed, _positions, 1, newCount - 1);
            Array.Copy(_previous, 1 + removed, _previous, 1, newCount - 1);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The rope has {_count} particles.");
    }
}
