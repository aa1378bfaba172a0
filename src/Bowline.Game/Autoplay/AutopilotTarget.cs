namespace Bowline.Game.Autoplay;

/// <summary>
/// One thing ahead in road space: its level distance, its lateral centre and half width (in
/// lateral offset units, -1 left edge to +1 right edge) and how much running through it is worth.
/// </summary>
public struct AutopilotTarget
{
    public AutopilotTargetKind Kind;

    /// <summary>Level distance of the target's near edge.</summary>
    public float Distance;

    public float Offset;

    public float HalfWidth;

    /// <summary>Worth of passing through it (negative to avoid).</summary>
    public float Value;

    public AutopilotTarget(AutopilotTargetKind kind, float distance, float offset, float halfWidth, float value)
    {
        Kind = kind;
        Distance = distance;
        Offset = offset;
        HalfWidth = halfWidth;
        Value = value;
    }

    public readonly bool Covers(float offset, float margin) => MathF.Abs(offset - Offset) <= HalfWidth + margin;
}
