using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Engine.Tweening;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The belt that carries collected items into the consume station. Its own position is the
/// station end; the spline runs back from there along the road, and its surface scrolls.
/// </summary>
public class ConveyorBelt : Behaviour
{
    private const float SideMoveDuration = 0.5f;
    private const float HopHeight = 2f;
    private const float HopHalfDuration = 0.25f;
    private const float PathPointSpacing = 2f;
    private const float FrameExtraWidth = 0.5f;

    public SplineComputer? splineComputer;
    public SplineMeshGenerator? splineMesh;
    public MeshRenderer? beltMesh;
    public float uvScale = 8f;

    /// <summary>The frame under the belt surface; it follows the belt's path, a little wider.</summary>
    public SplineComputer? frameSpline;

    private Material? _slidingMaterial;
    private RoadManager? _guideRoads;
    private float _guideDistance;
    private float _guideSide = 1f;
    private float _guideEdgeGap;
    private float _guideHeight;

    public bool IsInitialized { get; private set; }

    public float SlideSpeed { get; private set; }

    public Material? SlidingMaterial => _slidingMaterial;

    public event Action<MiniGameItemBase>? OnMiniGameItemTransportationCompleted;

    public void Initialize()
    {
        // Each belt scrolls its own copy, so other belts keep still.
        if (beltMesh?.Material != null)
        {
            _slidingMaterial = beltMesh.Material.Clone();
            beltMesh.Material = _slidingMaterial;
        }

        SlideSpeed = GameConfigs.Instance.ConveyorBeltSlideSpeed;
        IsInitialized = true;
    }

    protected override void Update()
    {
        if (!IsInitialized || _slidingMaterial == null || uvScale <= 0f)
            return;
        Vector2 offset = _slidingMaterial.TextureOffset;
        float v = (offset.Y - SlideSpeed / uvScale * World.Time.DeltaTime) % 1f;
        _slidingMaterial.TextureOffset = new Vector2(offset.X, v);
    }

    /// <summary>
    /// From now on the belt is laid beside the road chain: it keeps its own gap to the road's edge
    /// and its height, and bends with the road, instead of running straight back from the station.
    /// </summary>
    public void FollowRoad(RoadManager roads, float stationRoadDistance)
    {
        RoadBase.RoadPoint station = roads.GetRoadPoint(MathF.Max(stationRoadDistance, 0f), 0f);
        if (station.Road == null)
            return;
        Vector3 position = Transform.Position;
        float beltDistance = stationRoadDistance + Vector3.Dot(position - station.Position, station.Forward);
        RoadBase.RoadPoint here = PointOnChain(roads, beltDistance);
        float lateral = Vector3.Dot(position - here.Position, here.Right);
        _guideRoads = roads;
        _guideDistance = beltDistance;
        _guideSide = lateral >= 0f ? 1f : -1f;
        _guideEdgeGap = MathF.Abs(lateral) - here.RoadWidth * 0.5f;
        _guideHeight = position.Y - here.Position.Y;
    }

    public void SetLength(float beltLength)
    {
        if (splineComputer == null || splineComputer.PointCount < 2 || uvScale <= 0f)
            return;
        beltLength = MathF.Max(beltLength, 0f);
        if (_guideRoads != null && !_guideRoads.IsDestroyed)
        {
            LayAlongRoad(beltLength);
        }
        else
        {
            int last = splineComputer.PointCount - 1;
            SplinePoint point = splineComputer.GetPoint(last, SplineSpace.World);
            point.Position = splineComputer.Transform.Position - splineComputer.Transform.Forward * beltLength;
            splineComputer.SetPoint(last, point, SplineSpace.World);
        }

        splineComputer.RebuildImmediate();
        if (frameSpline != null && !frameSpline.IsDestroyed)
        {
            frameSpline.SetPoints(splineComputer.GetPoints(SplineSpace.World), SplineSpace.World);
            SplinePoint[] framePoints = frameSpline.GetPoints(SplineSpace.World);
            for (int i = 0; i < framePoints.Length; i++)
                framePoints[i].Size += FrameExtraWidth;
            frameSpline.SetPoints(framePoints, SplineSpace.World);
            frameSpline.RebuildImmediate();
        }

        if (splineMesh != null)
        {
            Vector2 scale0 = splineMesh.Uv0Scale;
            splineMesh.Uv0Scale = new Vector2(scale0.X, beltLength / uvScale);
            float v1 = 1f / uvScale;
            splineMesh.Uv1Scale = new Vector2(scale0.X, v1);
            splineMesh.Uv1Offset = new Vector2(0f, -v1);
            splineMesh.RebuildImmediate();
        }
    }

    /// <summary>The belt's length along its own path (its spline), in world units.</summary>
    public float PathLength => splineComputer != null ? splineComputer.CalculateLength() : 0f;

    private void LayAlongRoad(float beltLength)
    {
        RoadManager roads = _guideRoads!;
        float size = splineComputer!.GetPoint(0, SplineSpace.World).Size;
        int count = Math.Max(2, (int)MathF.Ceiling(beltLength / PathPointSpacing) + 1);
        var points = new SplinePoint[count];
        points[0] = new SplinePoint(Transform.Position, size);
        for (int i = 1; i < count; i++)
        {
            float back = beltLength * i / (count - 1);
            RoadBase.RoadPoint p = PointOnChain(roads, _guideDistance - back);
            Vector3 side = p.Right * (_guideSide * (p.RoadWidth * 0.5f + _guideEdgeGap));
            points[i] = new SplinePoint(p.Position + side + Vec.Up * _guideHeight, size);
        }

        splineComputer.SetPoints(points, SplineSpace.World);
    }

    /// <summary>A point of the road chain; before the chain's start it runs on straight backwards.</summary>
    private static RoadBase.RoadPoint PointOnChain(RoadManager roads, float distance)
    {
        if (distance >= 0f)
            return roads.GetRoadPoint(distance, 0f);
        RoadBase.RoadPoint start = roads.GetRoadPoint(0f, 0f);
        Vector3 forward = start.Forward.LengthSquared() > 1e-8f ? Vector3.Normalize(start.Forward) : Vec.Forward;
        return new RoadBase.RoadPoint(start.Road, distance, 0.0, start.Position + forward * distance, forward, start.RoadWidth, -1f, 1f);
    }

    /// <summary>
    /// Hops the item onto the belt and slides it along the belt's path to the station end. The
    /// moves are made across, up and along the belt where the item got on, so on a straight belt
    /// along world Z they are the world X, Y and Z.
    /// </summary>
    public void CollectItem(MiniGameItemBase item)
    {
        if (item == null || item.IsDestroyed)
            return;
        var ride = new BeltRide(this, item);
        float slideDuration = SlideSpeed > 0f ? MathF.Abs(ride.Along) / SlideSpeed : 0f;

        Sequence sequence = World.Tweens.Sequence();
        sequence.Pause();
        sequence.Join(World.Tweens.To(ride.GetAcross, ride.SetAcross, 0f, SideMoveDuration).SetTarget(item.Transform));
        // Up and down again, landing on the belt's surface rather than back at road height.
        sequence.Join(World.Tweens.To(ride.GetUp, ride.SetUp, HopHeight, HopHalfDuration).SetEase(Ease.OutQuad).SetTarget(item.Transform));
        sequence.Insert(HopHalfDuration, World.Tweens.To(ride.GetUp, ride.SetUp, 0f, HopHalfDuration).SetEase(Ease.InQuad).SetTarget(item.Transform));
        sequence.Join(World.Tweens.To(ride.GetAlong, ride.SetAlong, 0f, slideDuration).SetEase(Ease.Linear).SetTarget(item.Transform));
        sequence.SetLink(item.GameObject);
        sequence.SetTarget(item.Transform);
        sequence.OnComplete(ride.Complete);
        sequence.Play();
    }

    /// <summary>The belt's frame at a distance along its path from the station end; past either end it runs on straight.</summary>
    internal void FrameAt(float along, out Vector3 position, out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        SplineComputer? spline = splineComputer;
        float length = spline != null && spline.PointCount >= 2 ? spline.CalculateLength() : 0f;
        if (spline == null || length <= 1e-5f)
        {
            // No path: the belt's own axes, with "along" pointing back from the station.
            forward = -Transform.Forward;
            right = -Transform.Right;
            up = Transform.Up;
            position = Transform.Position + forward * along;
            return;
        }

        float clamped = Math.Clamp(along, 0f, length);
        var sample = default(SplineSample);
        spline.Evaluate(spline.DistanceToPercent(clamped), ref sample);
        forward = sample.Forward;
        right = sample.Right;
        up = sample.Up;
        position = sample.Position + forward * (along - clamped);
    }

    /// <summary>Where a world point lies on the belt: how far along its path, and across and above it there.</summary>
    internal void Locate(Vector3 worldPoint, out float along, out float across, out float above)
    {
        SplineComputer? spline = splineComputer;
        float length = spline != null && spline.PointCount >= 2 ? spline.CalculateLength() : 0f;
        float start = 0f;
        if (spline != null && length > 1e-5f)
            start = spline.PercentToDistance(spline.Project(worldPoint).Percent);
        FrameAt(start, out Vector3 p, out Vector3 f, out Vector3 r, out Vector3 u);
        Vector3 d = worldPoint - p;
        // Off either end of the path the point's distance past it counts too.
        along = start + ((start <= 1e-4f || start >= length - 1e-4f) ? Vector3.Dot(d, f) : 0f);
        FrameAt(along, out p, out f, out r, out u);
        d = worldPoint - p;
        across = Vector3.Dot(d, r);
        above = Vector3.Dot(d, u);
    }

    private void RaiseTransportationCompleted(MiniGameItemBase item) => OnMiniGameItemTransportationCompleted?.Invoke(item);

    protected override void OnDestroy()
    {
        OnMiniGameItemTransportationCompleted = null;
        _slidingMaterial = null;
        base.OnDestroy();
    }

    /// <summary>One item's trip: its place on the belt (along the path, across, above), written back to the item on every change.</summary>
    private sealed class BeltRide
    {
        private readonly ConveyorBelt _belt;
        private readonly MiniGameItemBase _item;
        private float _along;
        private float _across;
        private float _up;

        public BeltRide(ConveyorBelt belt, MiniGameItemBase item)
        {
            _belt = belt;
            _item = item;
            belt.Locate(item.Transform.Position, out _along, out _across, out _up);
        }

        public float Along => _along;

        public float GetAcross() => _across;

        public float GetUp() => _up;

        public float GetAlong() => _along;

        public void SetAcross(float v)
        {
            _across = v;
            Apply();
        }

        public void SetUp(float v)
        {
            _up = v;
            Apply();
        }

        public void SetAlong(float v)
        {
            _along = v;
            Apply();
        }

        public void Complete()
        {
            if (!_belt.IsDestroyed)
                _belt.RaiseTransportationCompleted(_item);
        }

        private void Apply()
        {
            if (_item.IsDestroyed || _belt.IsDestroyed)
                return;
            _belt.FrameAt(_along, out Vector3 p, out _, out Vector3 r, out Vector3 u);
            _item.Transform.Position = p + r * _across + u * _up;
        }
    }
}
