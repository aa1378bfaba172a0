using System.Numerics;

namespace Bowline.Engine.Splines;

/// <summary>
/// A curve through control points (Catmull-Rom, passing through every point). Points are kept
/// in the object's local space, so moving the object moves the curve; every query answers in
/// world space. Arc length is tabulated at rebuild, so travel and length queries are cheap.
/// </summary>
/// <remarks>
/// The parameter (percent) is spread evenly over the segments between control points, so with
/// n points, point i sits at i / (n - 1). Distances are world arc lengths; the table maps one to
/// the other by binary search and linear interpolation.
/// </remarks>
public sealed class SplineComputer : Behaviour
{
    private const float LengthEpsilon = 1e-6f;

    // Gauss-Legendre (3 nodes) over each table step: exact for a straight line, and a circle
    // built from a dozen points lands well inside a tenth of a percent.
    private static readonly float GaussNode = MathF.Sqrt(3f / 5f);
    private const float GaussOuterWeight = 5f / 9f;
    private const float GaussCentreWeight = 8f / 9f;

    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _count;

    // Local-space cubic per segment: P(u) = ((A u + B) u + C) u + D.
    private Vector3[] _a = Array.Empty<Vector3>();
    private Vector3[] _b = Array.Empty<Vector3>();
    private Vector3[] _c = Array.Empty<Vector3>();
    private Vector3[] _d = Array.Empty<Vector3>();

    private float[] _distances = Array.Empty<float>();
    private Vector3[] _tablePositions = Array.Empty<Vector3>();
    private int _tableCount;
    private float _length;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private int _tableVersion;
    private bool _tableValid;
    private bool _curveDirty = true;

    private int _sampleRate = 16;
    private bool _centripetal = true;
    private bool _smoothSize;

    public int PointCount => _count;

    /// <summary>Samples per segment between control points used by the arc-length table.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            int v = value < 1 ? 1 : value;
            if (v == _sampleRate)
                return;
            _sampleRate = v;
            _curveDirty = true;
        }
    }

    /// <summary>Centripetal Catmull-Rom (no cusps or loops on uneven spacing); false gives the uniform kind.</summary>
    public bool Centripetal
    {
        get => _centripetal;
        set
        {
            if (value == _centripetal)
                return;
            _centripetal = value;
            _curveDirty = true;
        }
    }

    /// <summary>Sizes follow a smooth curve through the points instead of straight ramps between them.</summary>
    public bool SmoothSize
    {
        get => _smoothSize;
        set
        {
            if (value == _smoothSize)
                return;
            _smoothSize = value;
            _curveDirty = true;
        }
    }

    /// <summary>
    /// Raised after a rebuild caused by changed points or settings, or by <see cref="RebuildImmediate"/>.
    /// Moving the object only refreshes the world tables: generated meshes are local and stay valid.
    /// </summary>
    public event Action? OnRebuilt;

    public SplinePoint[] GetPoints(SplineSpace space = SplineSpace.World)
    {
        var result = new SplinePoint[_count];
        GetPoints(result, space);
        return result;
    }

    /// <summary>Copies the points into <paramref name="buffer"/> (as many as fit); returns how many were written.</summary>
    public int GetPoints(SplinePoint[] buffer, SplineSpace space = SplineSpace.World)
    {
        int n = Math.Min(buffer.Length, _count);
        for (int i = 0; i < n; i++)
            buffer[i] = GetPoint(i, space);
        return n;
    }

    public void SetPoints(SplinePoint[] points, SplineSpace space = SplineSpace.World)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (_points.Length < points.Length)
            _points = new SplinePoint[points.Length];
        _count = points.Length;
        if (space == SplineSpace.World)
        {
            Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
            for (int i = 0; i < _count; i++)
                _points[i] = new SplinePoint(Vector3.Transform(points[i].Position, toLocal), points[i].Size);
        }
        else
        {
            Array.Copy(points, _points, _count);
        }

        _curveDirty = true;
    }

    public SplinePoint GetPoint(int index, SplineSpace space = SplineSpace.World)
    {
        CheckIndex(index);
        SplinePoint p = _points[index];
        if (space == SplineSpace.World)
            p.Position = Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);
        return p;
    }

    public void SetPoint(int index, SplinePoint point, SplineSpace space = SplineSpace.World)
    {
        CheckIndex(index);
        if (space == SplineSpace.World)
            point.Position = Transform.InverseTransformPoint(point.Position);
        _points[index] = point;
        _curveDirty = true;
    }

    /// <summary>Rebuilds the tables now (queries also rebuild lazily when points or the transform changed).</summary>
    public void RebuildImmediate()
    {
        RebuildCurve();
        RebuildTable();
        RaiseRebuilt();
    }

    public SplineSample Evaluate(double percent)
    {
        var s = default(SplineSample);
        Evaluate(percent, ref s);
        return s;
    }

    public void Evaluate(double percent, ref SplineSample result)
    {
        EnsureUpToDate();
        percent = Clamp01(percent);
        result.Percent = percent;
        if (_count == 0)
        {
            result.Position = _localToWorld.Translation;
            result.Size = 0f;
            SetFrame(ref result, Vector3.Zero, 0);
            return;
        }

        if (_count == 1)
        {
            result.Position = Vector3.Transform(_points[0].Position, _localToWorld);
            result.Size = _points[0].Size;
            SetFrame(ref result, Vector3.Zero, 0);
            return;
        }

        Locate(percent, out int seg, out float u);
        Vector3 a = _a[seg], b = _b[seg], c = _c[seg];
        Vector3 local = ((a * u + b) * u + c) * u + _d[seg];
        Vector3 derivative = (a * (3f * u) + b * 2f) * u + c;
        result.Position = Vector3.Transform(local, _localToWorld);
        result.Size = EvaluateSize(seg, u);
        int tableIndex = (int)(percent * (_tableCount - 1));
        SetFrame(ref result, Vector3.TransformNormal(derivative, _localToWorld), tableIndex);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        EnsureUpToDate();
        return PositionAt(Clamp01(percent));
    }

    /// <summary>The parameter reached after moving <paramref name="distance"/> world units from <paramref name="start"/>; clamped to 0..1.</summary>
    public double Travel(double start, float distance, TravelDirection direction = TravelDirection.Forward)
    {
        EnsureUpToDate();
        start = Clamp01(start);
        if (_length <= LengthEpsilon)
            return start;
        float target = PercentToDistanceCore(start) + (direction == TravelDirection.Forward ? distance : -distance);
        if (target >= _length)
            return 1.0;
        if (target <= 0f)
            return 0.0;
        return DistanceToPercentCore(target);
    }

    /// <summary>World arc length between two parameters (order does not matter).</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureUpToDate();
        if (_length <= 0f)
            return 0f;
        return MathF.Abs(PercentToDistanceCore(Clamp01(to)) - PercentToDistanceCore(Clamp01(from)));
    }

    /// <summary>World arc length from the start to a parameter.</summary>
    public float PercentToDistance(double percent)
    {
        EnsureUpToDate();
        return _length <= 0f ? 0f : PercentToDistanceCore(Clamp01(percent));
    }

    /// <summary>The parameter at a world arc length from the start (clamped to the spline).</summary>
    public double DistanceToPercent(float distance)
    {
        EnsureUpToDate();
        if (_length <= LengthEpsilon || distance <= 0f)
            return 0.0;
        if (distance >= _length)
            return 1.0;
        return DistanceToPercentCore(distance);
    }

    /// <summary>The sample nearest to a world point, searched between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public SplineSample Project(Vector3 worldPoint, double from = 0.0, double to = 1.0)
    {
        EnsureUpToDate();
        from = Clamp01(from);
        to = Clamp01(to);
        if (from > to)
            (from, to) = (to, from);
        if (_count < 2)
            return Evaluate(from);

        // Coarse pass over the table (its positions are already in world space), ends included.
        int last = _tableCount - 1;
        double step = 1.0 / last;
        double best = from;
        float bestSq = Vector3.DistanceSquared(PositionAt(from), worldPoint);
        float toSq = Vector3.DistanceSquared(PositionAt(to), worldPoint);
        if (toSq < bestSq)
        {
            best = to;
            bestSq = toSq;
        }

        int k0 = (int)Math.Ceiling(from * last);
        int k1 = (int)Math.Floor(to * last);
        for (int k = k0; k <= k1; k++)
        {
            float sq = Vector3.DistanceSquared(_tablePositions[k], worldPoint);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = k * step;
            }
        }

        // Refine around the coarse winner by golden-section search on the squared distance.
        double lo = Math.Max(from, best - step);
        double hi = Math.Min(to, best + step);
        const double invPhi = 0.6180339887498949;
        double x1 = hi - invPhi * (hi - lo);
        double x2 = lo + invPhi * (hi - lo);
        float f1 = Vector3.DistanceSquared(PositionAt(x1), worldPoint);
        float f2 = Vector3.DistanceSquared(PositionAt(x2), worldPoint);
        for (int i = 0; i < 40 && hi - lo > 1e-9; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = Vector3.DistanceSquared(PositionAt(x1), worldPoint);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = Vector3.DistanceSquared(PositionAt(x2), worldPoint);
            }
        }

        double refined = (lo + hi) * 0.5;
        if (Vector3.DistanceSquared(PositionAt(refined), worldPoint) <= bestSq)
            best = refined;

        // The squared distance is flat at its minimum, so in floats the search above stops short;
        // a few Newton steps on "offset is perpendicular to the tangent" finish the job.
        best = NewtonProject(worldPoint, best, Math.Max(from, best - step), Math.Min(to, best + step));
        return Evaluate(best);
    }

    protected internal override void Update()
    {
        // Keep listeners (the mesh) in step even when nothing queries the spline this frame.
        if (_curveDirty)
            EnsureUpToDate();
    }

    protected override void OnDestroy()
    {
        OnRebuilt = null;
    }

    private void RaiseRebuilt() => OnRebuilt?.Invoke();

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {_count} points.");
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : double.IsNaN(v) ? 0.0 : v;

    private void EnsureUpToDate()
    {
        if (_curveDirty)
        {
            RebuildCurve();
            RebuildTable();
            RaiseRebuilt();
        }
        else if (!_tableValid || Transform.Version != _tableVersion)
        {
            RebuildTable();
        }
    }

    private void RebuildCurve()
    {
        _curveDirty = false;
        int segments = Math.Max(0, _count - 1);
        if (_a.Length < segments)
        {
            _a = new Vector3[segments];
            _b = new Vector3[segments];
            _c = new Vector3[segments];
            _d = new Vector3[segments];
        }

        float alpha = _centripetal ? 0.5f : 0f;
        for (int i = 0; i < segments; i++)
        {
            Vector3 p1 = _points[i].Position;
            Vector3 p2 = _points[i + 1].Position;
            Vector3 p0 = i > 0 ? _points[i - 1].Position : 2f * p1 - p2;
            Vector3 p3 = i + 2 < _count ? _points[i + 2].Position : 2f * p2 - p1;

            float d12 = Vector3.Distance(p1, p2);
            if (d12 <= LengthEpsilon)
            {
                // Coincident points: the segment is a single spot.
                _a[i] = Vector3.Zero;
                _b[i] = Vector3.Zero;
                _c[i] = Vector3.Zero;
                _d[i] = p1;
                continue;
            }

            // Non-uniform Catmull-Rom as a Hermite segment on [0, 1]; the knot gaps are
            // distance^alpha (0 = uniform, 0.5 = centripetal).
            float t12 = MathF.Pow(d12, alpha);
            float d01 = Vector3.Distance(p0, p1);
            float d23 = Vector3.Distance(p2, p3);
            float t01 = d01 <= LengthEpsilon ? t12 : MathF.Pow(d01, alpha);
            float t23 = d23 <= LengthEpsilon ? t12 : MathF.Pow(d23, alpha);
            Vector3 m1 = d01 <= LengthEpsilon
                ? p2 - p1
                : p2 - p1 + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12));
            Vector3 m2 = d23 <= LengthEpsilon
                ? p2 - p1
                : p2 - p1 + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23));

            _a[i] = 2f * (p1 - p2) + m1 + m2;
            _b[i] = -3f * (p1 - p2) - 2f * m1 - m2;
            _c[i] = m1;
            _d[i] = p1;
        }
    }

    private void RebuildTable()
    {
        _localToWorld = Transform.LocalToWorldMatrix;
        _tableVersion = Transform.Version;
        _tableValid = true;
        int segments = Math.Max(0, _count - 1);
        _tableCount = segments * _sampleRate + 1;
        if (_distances.Length < _tableCount)
        {
            _distances = new float[_tableCount];
            _tablePositions = new Vector3[_tableCount];
        }

        if (segments == 0)
        {
            _length = 0f;
            _distances[0] = 0f;
            _tablePositions[0] = _count == 1 ? Vector3.Transform(_points[0].Position, _localToWorld) : _localToWorld.Translation;
            return;
        }

        float du = 1f / _sampleRate;
        float half = du * 0.5f;
        double total = 0.0;
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 0; j < _sampleRate; j++, k++)
            {
                float u0 = j * du;
                _distances[k] = (float)total;
                _tablePositions[k] = Vector3.Transform(LocalPosition(s, u0), _localToWorld);
                float mid = u0 + half;
                float piece = GaussOuterWeight * WorldSpeed(s, mid - half * GaussNode)
                    + GaussCentreWeight * WorldSpeed(s, mid)
                    + GaussOuterWeight * WorldSpeed(s, mid + half * GaussNode);
                total += piece * half;
            }
        }

        _distances[k] = (float)total;
        _tablePositions[k] = Vector3.Transform(_points[_count - 1].Position, _localToWorld);
        _length = (float)total;
    }

    private Vector3 LocalPosition(int seg, float u) => ((_a[seg] * u + _b[seg]) * u + _c[seg]) * u + _d[seg];

    private float WorldSpeed(int seg, float u)
    {
        Vector3 derivative = (_a[seg] * (3f * u) + _b[seg] * 2f) * u + _c[seg];
        return Vector3.TransformNormal(derivative, _localToWorld).Length();
    }

    private double NewtonProject(Vector3 worldPoint, double percent, double lo, double hi)
    {
        int segments = _count - 1;
        for (int i = 0; i < 4; i++)
        {
            Locate(percent, out int seg, out float u);
            Vector3 a = _a[seg], b = _b[seg], c = _c[seg];
            Vector3 offset = Vector3.Transform(LocalPosition(seg, u), _localToWorld) - worldPoint;
            Vector3 tangent = Vector3.TransformNormal((a * (3f * u) + b * 2f) * u + c, _localToWorld);
            Vector3 curvature = Vector3.TransformNormal(a * (6f * u) + b * 2f, _localToWorld);
            double g = Vector3.Dot(offset, tangent);
            double slope = Vector3.Dot(tangent, tangent) + Vector3.Dot(offset, curvature);
            if (slope <= 1e-12)
                break;
            double next = percent - g / slope / segments;
            if (next < lo)
                next = lo;
            else if (next > hi)
                next = hi;
            if (Math.Abs(next - percent) < 1e-12)
                break;
            percent = next;
        }

        return percent;
    }

    private void Locate(double percent, out int seg, out float u)
    {
        int segments = _count - 1;
        double t = percent * segments;
        seg = (int)t;
        if (seg >= segments)
            seg = segments - 1;
        u = (float)(t - seg);
    }

    private Vector3 PositionAt(double percent)
    {
        if (_count == 0)
            return _localToWorld.Translation;
        if (_count == 1)
            return Vector3.Transform(_points[0].Position, _localToWorld);
        Locate(percent, out int seg, out float u);
        return Vector3.Transform(LocalPosition(seg, u), _localToWorld);
    }

    private float EvaluateSize(int seg, float u)
    {
        float s1 = _points[seg].Size;
        float s2 = _points[seg + 1].Size;
        if (!_smoothSize)
            return s1 + (s2 - s1) * u;

        // Uniform Catmull-Rom on the sizes, mirrored at the ends; never below zero.
        float s0 = seg > 0 ? _points[seg - 1].Size : 2f * s1 - s2;
        float s3 = seg + 2 < _count ? _points[seg + 2].Size : 2f * s2 - s1;
        float m1 = (s2 - s0) * 0.5f;
        float m2 = (s3 - s1) * 0.5f;
        float u2 = u * u, u3 = u2 * u;
        float v = (2f * u3 - 3f * u2 + 1f) * s1 + (u3 - 2f * u2 + u) * m1 + (-2f * u3 + 3f * u2) * s2 + (u3 - u2) * m2;
        return v < 0f ? 0f : v;
    }

    private void SetFrame(ref SplineSample result, Vector3 tangent, int tableIndex)
    {
        Vector3 forward;
        float len = tangent.Length();
        if (len > 1e-7f)
            forward = tangent / len;
        else
            forward = FallbackForward(tableIndex);

        var flat = new Vector3(forward.Z, 0f, -forward.X);
        float flatLen = flat.Length();
        Vector3 right;
        if (flatLen > 1e-5f)
        {
            right = flat / flatLen;
        }
        else
        {
            // Straight up or down: the ground gives no sideways direction, the object does.
            right = Vector3.TransformNormal(Vector3.UnitX, _localToWorld);
            float rl = right.Length();
            right = rl > 1e-9f ? right / rl : Vector3.UnitX;
        }

        Vector3 up = Vector3.Cross(forward, right);
        float upLen = up.Length();
        result.Forward = forward;
        result.Right = right;
        result.Up = upLen > 1e-9f ? up / upLen : Vector3.UnitY;
    }

    /// <summary>Where the curve has no tangent (a spot of coincident points): the nearest chord of the table, else the object's forward.</summary>
    private Vector3 FallbackForward(int tableIndex)
    {
        int last = _tableCount - 1;
        if (last > 0)
        {
            if (tableIndex < 0)
                tableIndex = 0;
            if (tableIndex > last)
                tableIndex = last;
            for (int r = 0; r <= last; r++)
            {
                int i = tableIndex + r;
                if (i < last)
                {
                    Vector3 chord = _tablePositions[i + 1] - _tablePositions[i];
                    float cl = chord.Length();
                    if (cl > 1e-6f)
                        return chord / cl;
                }

                i = tableIndex - r;
                if (i >= 1)
                {
                    Vector3 chord = _tablePositions[i] - _tablePositions[i - 1];
                    float cl = chord.Length();
                    if (cl > 1e-6f)
                        return chord / cl;
                }

                if (tableIndex + r >= last && tableIndex - r <= 0)
                    break;
            }
        }

        Vector3 f = Vector3.TransformNormal(Vector3.UnitZ, _localToWorld);
        float fl = f.Length();
        return fl > 1e-9f ? f / fl : Vector3.UnitZ;
    }

    private float PercentToDistanceCore(double percent)
    {
        double x = percent * (_tableCount - 1);
        int k = (int)x;
        if (k >= _tableCount - 1)
            return _length;
        float f = (float)(x - k);
        return _distances[k] + (_distances[k + 1] - _distances[k]) * f;
    }

    private double DistanceToPercentCore(float distance)
    {
        // Last table entry at or below the distance.
        int lo = 0, hi = _tableCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }

        float span = _distances[hi] - _distances[lo];
        double f = span > 1e-9f ? (distance - _distances[lo]) / span : 0.0;
        if (f > 1.0)
            f = 1.0;
        return (lo + f) / (_tableCount - 1);
    }
}
