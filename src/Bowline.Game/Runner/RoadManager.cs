/*
 * Joins the road segments found among the child objects into one continuous road. Collecting fills
 * Roads, and positioning lays each segment at the exit of the one before it. Distance queries walk
 * Roads in order and subtract segment lengths until the remainder falls inside one. When a segment
 * reports a new shape, the chain is laid again, the total is measured and listeners get the old
 * and new lengths. Queries read Roads as it stands, so the segments must have been collected
 * first.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Runner;

/// <summary>
/// Chains the level's road segments (its direct children, in order) into one road and answers
/// level-distance queries: 0 at the first segment's entry, growing through each segment in turn.
/// </summary>
public class RoadManager : RunnerLevelManagerBase
{
    public readonly List<RoadBase> Roads = new();

    /// <summary>
    /// Cached centre-line total; 0 stands for not measured yet, so the property measures on its
    /// next read.
    /// </summary>
    private float _totalRoadLength;
    /// <summary>
    /// Segments already hooked, kept apart from Roads so that a second initialization adds no
    /// second handler and OnDestroy can also unhook segments that have since left Roads.
    /// </summary>
    private readonly List<RoadBase> _subscribed = new();
    private readonly Action _onSegmentRebuilt;

    public RoadManager()
    {
        _onSegmentRebuilt = OnSegmentRebuilt;
    }

    /// <summary>The first ending area of the chain, or null.</summary>
    public IEndingArea? EndingRoad { get; private set; }

    public event Action<float, float>? OnRoadRebuilt;

    public float TotalRoadLength
    {
        get
        {
            if (!Mathf.Approximately(_totalRoadLength, 0f))
                return _totalRoadLength;
            _totalRoadLength = CalculateTotalRoadLength();
            return _totalRoadLength;
        }
    }

    protected override void OnInitialize()
    {
        GetRoadsFromTransform();
        for (int i = 0; i < Roads.Count; i++)
        {
            RoadBase road = Roads[i];
            if (!_subscribed.Contains(road))
            {
                // Hooked before Initialize, because a segment that changes length while
                // initializing must already cause the chain to be laid again.
                road.OnRoadRebuilt += _onSegmentRebuilt;
                _subscribed.Add(road);
            }

            road.Initialize();
        }
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel)
    {
        GetRoadsFromTransform();
        PositionRoads();
    }

    /// <summary>Collects and chains the segments; level building calls it once the segments are placed.</summary>
    public void RebuildChain()
    {
        GetRoadsFromTransform();
        PositionRoads();
        _totalRoadLength = CalculateTotalRoadLength();
    }

    public float CalculateTotalRoadLength()
    {
        float sum = 0f;
        for (int i = 0; i < Roads.Count; i++)
            sum += Roads[i].GetTotalDistance(0f);
        return sum;
    }

    public RoadBase.RoadPoint GetRoadPoint(float distance, float offset)
    {
        int count = Roads.Count;
        if (count == 0)
            return default;
        // The sign is dropped, so -3 reads as 3. With segments of 10 and 20, distance 15 fails the
        // first test, becomes 5 and lands 5 into the second; exactly 10 gives the second segment's
        // entry, and 30 or more gives its end.
        float d = MathF.Abs(distance);
        for (int i = 0; i < count; i++)
        {
            RoadBase road = Roads[i];
            float length = road.GetTotalDistance(offset);
            if (d < length)
                return road.GetPoint(d, offset);
            if (i == count - 1)
                return road.GetPoint(length, offset);
            d -= length;
        }

        return default;
    }

    /// <summary>Locates a level distance without evaluating it; a negative distance is clamped to 0 here.</summary>
    public void GetRoadPoint(float distance, float offset, out RoadBase? pointRoad, out float pointRoadDistance, out float pointRoadOffset)
    {
        pointRoad = null;
        pointRoadDistance = distance <= 0f ? 0f : distance;
        pointRoadOffset = offset;
        int count = Roads.Count;
        for (int i = 0; i < count; i++)
        {
            RoadBase road = Roads[i];
            // Measured at the requested offset, so where a segment's length varies with the
            // offset, the same level distance can resolve differently than on the centre line.
            float length = road.GetTotalDistance(offset);
            if (pointRoadDistance < length)
            {
                pointRoad = road;
                return;
            }

            if (i == count - 1)
            {
                pointRoad = road;
                pointRoadDistance = length;
                return;
            }

            pointRoadDistance -= length;
        }
    }

    /// <summary>
    /// Sums centre-line lengths up to the road: the third of segments 10, 20 and 5 gives 30 and 35.
    /// A null road or one outside the chain gives 0 and 0.
    /// </summary>
    public void GetStartEndDistanceForRoad(RoadBase? roadToCheck, out float startDistance, out float endDistance)
    {
        float sum = 0f;
        for (int i = 0; i < Roads.Count; i++)
        {
            RoadBase road = Roads[i];
            float length = road.GetTotalDistance(0f);
            if (road == roadToCheck)
            {
                startDistance = sum;
                endDistance = sum + length;
                return;
            }

            sum += length;
        }

        startDistance = 0f;
        endDistance = 0f;
    }

    public LevelSample GetClosestLevelSample(Vector3 samplePoint)
    {
        RoadBase? best = null;
        RoadBase.RoadPoint bestPoint = default;
        float bestSquared = float.PositiveInfinity;
        float bestStart = 0f;
        float sum = 0f;
        for (int i = 0; i < Roads.Count; i++)
        {
            RoadBase road = Roads[i];
            RoadBase.RoadPoint c = road.GetClosestPoint(samplePoint);
            float squared = Vector3.DistanceSquared(samplePoint, c.Position);
            // Strictly less, so at a tie, such as a point on the joint of two segments, the
            // earlier segment wins.
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = road;
                bestPoint = c;
                bestStart = sum;
            }

            sum += road.GetTotalDistance(0f);
        }

        if (best == null)
            return default;
        // Segment start plus distance within the segment: a hit 4 into a segment that starts at 10
        // gives 14. The sample's offset is 0 wherever the point lies sideways.
        return new LevelSample(bestStart + bestPoint.SplineDistance, best, bestPoint.SplineDistance, 0f, bestPoint);
    }

    private void GetRoadsFromTransform()
    {
        Roads.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RoadBase? road = t.GetChild(i).GameObject.GetComponent<RoadBase>();
            if (road == null || Roads.Contains(road))
                continue;
            Roads.Add(road);
            // The first ending area found is kept, also when the children are collected again
            // later.
            if (EndingRoad == null && road is IEndingArea ending)
                EndingRoad = ending;
        }
    }

    private void PositionRoads()
    {
        if (Roads.Count == 0)
            return;
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        for (int i = 0; i < Roads.Count; i++)
        {
            RoadBase road = Roads[i];
            // The segment must stand in its place before its exit is read, because that exit
            // becomes the pose of the next one. The first stands at the origin, unrotated.
            road.Transform.SetPositionAndRotation(position, rotation);
            road.OnRunnerLevelCreate();
            road.SetNextRoad(i + 1 < Roads.Count ? Roads[i + 1] : null);
            RoadBase.RoadPoint exit = road.GetExitPoint();
            position = exit.Position;
            rotation = exit.Rotation;
        }
    }

    private void OnSegmentRebuilt()
    {
        PositionRoads();
        // Read before it is overwritten; it is 0 if the total was never measured. The event comes
        // last, so listeners see the moved segments and the new length.
        float previous = _totalRoadLength;
        _totalRoadLength = CalculateTotalRoadLength();
        OnRoadRebuilt?.Invoke(previous, _totalRoadLength);
    }

    protected override void OnDestroy()
    {
        OnRoadRebuilt = null;
        for (int i = 0; i < _subscribed.Count; i++)
            _subscribed[i].OnRoadRebuilt -= _onSegmentRebuilt;
        _subscribed.Clear();
        base.OnDestroy();
    }

    /// <summary>A level distance resolved onto its segment.</summary>
    public readonly struct LevelSample
    {
        public LevelSample(float totalDistance, RoadBase? road, float distance, float offset, RoadBase.RoadPoint roadPoint)
        {
            TotalDistance = totalDistance;
            Road = road;
            Distance = distance;
            Offset = offset;
            RoadPoint = roadPoint;
        }

        public float TotalDistance { get; }

        public RoadBase? Road { get; }

        public float Distance { get; }

        public float Offset { get; }

        public RoadBase.RoadPoint RoadPoint { get; }
    }
}
