using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Records where its object has been over the last <see cref="Time"/> seconds (world points,
/// oldest first) so the host can draw a ribbon that fades towards its tail. Points go into a
/// fixed ring buffer: a full buffer drops its oldest point, nothing allocates per frame.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRegistryEntry
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _head;
    private int _count;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>How long a point stays, in seconds.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>A new point is recorded only once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public float Width { get; set; } = 0.2f;

    /// <summary>The head's colour; alpha fades to 0 along the trail.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>While false no points are added; existing ones still expire.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Size of the ring buffer; setting it clears the trail.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            value = Math.Max(2, value);
            if (value == _points.Length)
                return;
            _points = new TrailPoint[value];
            Clear();
        }
    }

    public int PointCount => _count;

    public bool Visible => IsActiveAndEnabled && _count >= 2;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        int start = _head - _count;
        if (start < 0)
            start += _points.Length;
        return _points[(start + index) % _points.Length];
    }

    /// <summary>The colour at a point: <see cref="Color"/> with alpha scaled by how much life the point has left.</summary>
    public Color GetColorAt(int index)
    {
        double now = World.Time.Time;
        float life = Time <= 0f ? 0f : 1f - (float)((now - GetPoint(index).Time) / Time);
        return Color.WithAlpha(Color.A * Mathf.Clamp01(life));
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    protected internal override void LateUpdate()
    {
        double now = World.Time.Time;
        Expire(now);
        if (!Emitting)
            return;
        Vector3 p = Transform.Position;
        if (_count > 0)
        {
            int newest = _head == 0 ? _points.Length - 1 : _head - 1;
            if (Vector3.DistanceSquared(_points[newest].Position, p) < MinVertexDistance * MinVertexDistance)
                return;
        }

        _points[_head] = new TrailPoint(p, now);
        _head = (_head + 1) % _points.Length;
        if (_count < _points.Length)
            _count++;
    }

    private void Expire(double now)
    {
        while (_count > 0 && now - GetPoint(0).Time > Time)
            _count--;
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Of(World).Remove(this);
        Clear();
    }
}
