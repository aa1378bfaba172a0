/*
 * Answers a road's distance and position queries from a spline. RefreshMesh rebuilds the spline
 * and its mesh, then stores the entry and exit points that later calls return. The length is
 * cached apart from them, so a subclass that reshapes the spline calls InvalidateLength before
 * RefreshMesh; otherwise the exit point would carry the old length.
 */
using System.Numerics;
using Bowline.Engine.Splines;

namespace Bowline.Game.Runner;

/// <summary>A road segment that follows a spline; each control point's size is the road width there.</summary>
public class GenericSplineRoad : RoadBase
{
    public SplineComputer? roadSpline;

    private SplineMeshGenerator? _roadSplineMesh;
    private RoadPoint _entryPoint;
    private RoadPoint _exitPoint;
    private float _roadDistance;

    public SplineMeshGenerator? RoadSplineMesh
    {
        get
        {
            // Looked up on first use and then kept; while nothing is found, each access searches
            // again.
            if (_roadSplineMesh == null && roadSpline != null)
                _roadSplineMesh = roadSpline.GetComponent<SplineMeshGenerator>();
            return _roadSplineMesh;
        }
    }

    public void RefreshMesh()
    {
        if (roadSpline == null)
            return;
        roadSpline.RebuildImmediate();
        RoadSplineMesh?.RebuildImmediate();
        float length = GetTotalDistance(0f);
        SplineSample s0 = roadSpline.Evaluate(0.0);
        SplineSample s1 = roadSpline.Evaluate(1.0);
        _entryPoint = new RoadPoint(this, 0f, 0.0, s0.Position, s0.Forward, s0.Size, -1f, 1f);
        _exitPoint = new RoadPoint(this, length, 1.0, s1.Position, s1.Forward, s1.Size, -1f, 1f);
    }

    public override void OnInitialize() => RefreshMesh();

    public override void OnRunnerLevelCreate() => RefreshMesh();

    public override RoadPoint GetEntryPoint() => _entryPoint;

    public override RoadPoint GetExitPoint() => _exitPoint;

    public override float GetTotalDistance(float offset)
    {
        // A positive length is returned from the cache, while zero counts as not yet measured. The
        // offset has no influence, as the length is that of the centre line.
        if (_roadDistance > float.Epsilon)
            return _roadDistance;
        _roadDistance = roadSpline != null ? roadSpline.CalculateLength(0.0, 1.0) : 0f;
        return _roadDistance;
    }

    public override RoadPoint GetPoint(float distance, float offset)
    {
        if (roadSpline == null || GetTotalDistance(offset) <= float.Epsilon)
            return _entryPoint;
        // Travel turns a distance into a spline percent, which the clamp holds on the road. The
        // returned point still carries the distance as it was passed in.
        double p = Math.Clamp(roadSpline.Travel(0.0, distance, TravelDirection.Forward), 0.0, 1.0);
        SplineSample s = roadSpline.Evaluate(p);
        // An offset of -1 or 1 is the road's edge: at width 6, an offset of 0.5 moves the point
        // 1.5 to the right.
        Vector3 position = s.Position + s.Right * (offset * s.Size * 0.5f);
        return new RoadPoint(this, distance, s.Percent, position, s.Forward, s.Size, -1f, 1f);
    }

    public override RoadPoint GetClosestPoint(Vector3 position)
    {
        if (roadSpline == null)
            return _entryPoint;
        SplineSample s = roadSpline.Project(position, 0.0, 1.0);
        // Percent isn't proportional to distance, so the length up to the projected point is
        // measured. The result lies on the centre line, even for a position at the side.
        float d = roadSpline.CalculateLength(0.0, s.Percent);
        return new RoadPoint(this, d, s.Percent, s.Position, s.Forward, s.Size, -1f, 1f);
    }

    public override int GetSubIndex(float offset) => 0;

    public override void OnRoadRebuild()
    {
        // Measures at once, past the cache, but leaves the entry and exit points as they are;
        // RefreshMesh renews those.
        _roadDistance = roadSpline != null ? roadSpline.CalculateLength(0.0, 1.0) : 0f;
    }

    /// <summary>Forgets the cached length so the next query measures the spline again.</summary>
    protected void InvalidateLength() => _roadDistance = 0f;
}
