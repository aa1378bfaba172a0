using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Runner;

/// <summary>
/// One segment of a level's road. Every segment answers in road space: a distance from its
/// entry along the centre line and a lateral offset from -1 (left edge) to +1 (right edge).
/// </summary>
public abstract class RoadBase : Behaviour
{
    public RoadBase? ConnectedRoad { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action? OnRoadRebuilt;

    public void Initialize()
    {
        OnInitialize();
        IsInitialized = true;
    }

    public void SetNextRoad(RoadBase? road) => ConnectedRoad = road;

    public RoadBase? GetNextRoad() => ConnectedRoad;

    public void RoadRebuild()
    {
        OnRoadRebuild();
        OnRoadRebuilt?.Invoke();
    }

    /// <summary>Raises <see cref="OnRoadRebuilt"/> without refreshing again (the shape was already refreshed).</summary>
    protected void RaiseRoadRebuilt() => OnRoadRebuilt?.Invoke();

    public abstract void OnInitialize();

    /// <summary>The segment was moved into its place in the chain.</summary>
    public abstract void OnRunnerLevelCreate();

    public abstract RoadPoint GetEntryPoint();

    public abstract RoadPoint GetExitPoint();

    public abstract RoadPoint GetPoint(float distance, float offset);

    public abstract float GetTotalDistance(float offset);

    public abstract int GetSubIndex(float offset);

    public abstract RoadPoint GetClosestPoint(Vector3 position);

    public abstract void OnRoadRebuild();

    protected override void OnDestroy()
    {
        OnRoadRebuilt = null;
        base.OnDestroy();
    }

    /// <summary>A place on a road. The default value is the empty point: no road, all zero.</summary>
    public readonly struct RoadPoint
    {
        public RoadPoint(RoadBase? road, float splineDistance, double splinePercent, Vector3 position, Vector3 forward, float roadWidth, float roadMinOffset, float roadMaxOffset)
        {
            Road = road;
            SplineDistance = splineDistance;
            SplinePercent = splinePercent;
            Position = position;
            Forward = forward;
            Right = new Vector3(forward.Z, 0f, -forward.X);
            Rotation = Quat.LookRotation(forward, Vec.Up);
            RoadWidth = roadWidth;
            RoadMinOffset = roadMinOffset;
            RoadMaxOffset = roadMaxOffset;
        }

        public RoadBase? Road { get; }

        public float SplineDistance { get; }

        public double SplinePercent { get; }

        public Vector3 Position { get; }

        public Vector3 Forward { get; }

        public Vector3 Right { get; }

        public Quaternion Rotation { get; }

        public float RoadWidth { get; }

        public float RoadMinOffset { get; }

        public float RoadMaxOffset { get; }

        public Vector3 GetLeftEdgePosition() => Position - Right * (RoadWidth / 2f);

        public Vector3 GetRightEdgePosition() => Position + Right * (RoadWidth / 2f);
    }
}
