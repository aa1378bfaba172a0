using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>The road placement of an object on the level: a road distance and a lateral offset.</summary>
public class RunnerLevelObjectTransform : Behaviour
{
    public float roadDistance;

    /// <summary>-1 left edge, 0 centre line, +1 right edge.</summary>
    public float roadOffset;

    public float objectWidth = 1f;

    public float objectLength = 1f;

    /// <summary>
    /// The road the object stands on and how far along it, when it was placed on one; the level
    /// distance follows that road when a road before it changes length.
    /// </summary>
    public RoadBase? standingRoad;

    public float standingRoadDistance;

    public RunnerLevel? ParentRunnerLevel => GetComponentInParent<RunnerLevel>(true);

    public bool IsGivenDistanceAhead(float givenDistance) => roadDistance < givenDistance;

    public bool IsGivenDistanceBehind(float givenDistance) => givenDistance < roadDistance;

    /// <summary>Puts the object on the road; a wide object is kept inside the edges.</summary>
    public void UpdateTransform()
    {
        RunnerLevel? level = ParentRunnerLevel;
        if (level == null || level.roadManager == null)
            return;
        RoadManager roads = level.roadManager;
        RoadBase.RoadPoint first = roads.GetRoadPoint(roadDistance, roadOffset);
        roadOffset = Math.Clamp(roadOffset, -1f, 1f);
        float placement = PlacementOffset(roadOffset, objectWidth, first.RoadWidth);
        RoadBase.RoadPoint p = roads.GetRoadPoint(roadDistance, placement);
        Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }

    /// <summary>Moves the object with its road after the chain was rebuilt; an object placed by level distance alone stays.</summary>
    public void FollowStandingRoad(RoadManager roads)
    {
        if (standingRoad == null || !roads.Roads.Contains(standingRoad))
            return;
        roads.GetStartEndDistanceForRoad(standingRoad, out float start, out _);
        roadDistance = start + standingRoadDistance;
        UpdateTransform();
    }

    /// <summary>The offset clamped so that an object of this width stays on a road of this width.</summary>
    public static float PlacementOffset(float offset, float objectWidth, float roadWidth)
    {
        if (roadWidth <= 0f)
            return offset;
        float h = objectWidth / roadWidth;
        float lo = h - 1f;
        float hi = 1f - h;
        if (offset < lo)
            return lo;
        return offset > hi ? hi : offset;
    }
}
