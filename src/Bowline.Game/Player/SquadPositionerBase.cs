using System.Numerics;

namespace Bowline.Game.Player;

/// <summary>A formation: a fixed list of slots in the squad manager's local space.</summary>
public abstract class SquadPositionerBase
{
    protected SquadPositionerBase(float width, float length)
    {
        Width = width;
        Length = length;
    }

    /// <summary>Extent across the road.</summary>
    public float Width { get; }

    /// <summary>Extent along the road, behind the manager.</summary>
    public float Length { get; }

    public int MaxPositionCount => CalculateMaxPositionCount();

    public abstract int CalculateMaxPositionCount();

    public abstract Vector3 CalculateLocalPosition(int index);
}
