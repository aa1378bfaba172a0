using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>A polyline of constant width (aim guides, bow strings). Positions live in a reused buffer.</summary>
public sealed class LineRenderer : Behaviour, IRegistryEntry
{
    private Vector3[] _positions = new Vector3[2];

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    public int PositionCount { get; private set; }

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>True: positions are world points. False: they are local to this object's transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public bool Visible => IsActiveAndEnabled && PositionCount >= 2;

    /// <summary>The points in use; valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, PositionCount);

    /// <summary>Replaces the points; grows the buffer only when it is too small.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        PositionCount = positions.Length;
    }

    /// <summary>Changes the number of points, keeping those that stay.</summary>
    public void SetPositionCount(int count)
    {
        count = Math.Max(0, count);
        EnsureCapacity(count);
        PositionCount = count;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {PositionCount} points.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {PositionCount} points.");
        return _positions[index];
    }

    /// <summary>A point in world space whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    private void EnsureCapacity(int count)
    {
        if (_positions.Length >= count)
            return;
        var grown = new Vector3[Math.Max(count, _positions.Length * 2)];
        _positions.AsSpan(0, PositionCount).CopyTo(grown);
        _positions = grown;
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
