using System.Numerics;

namespace Bowline.Engine.Splines;

/// <summary>
/// A curve through control points (Catmull-Rom, passing through every point). Points are kept
/// in the object's local space, so moving the object moves the curve; every query answers in
/// world space. Arc length is tabulated at rebuild, so travel and length queries are cheap.
/// </summary>
public sealed class SplineComputer : Behaviour
{
    public int PointCount => throw new NotImplementedException();

    /// <summary>Samples per segment between control points used by the arc-length table.</summary>
    public int SampleRate { get; set; } = 16;

    /// <summary>Raised after every rebuild (points changed or the object moved).</summary>
    public event Action? OnRebuilt;

    public SplinePoint[] GetPoints(SplineSpace space = SplineSpace.World) => throw new NotImplementedException();

    public void SetPoints(SplinePoint[] points, SplineSpace space = SplineSpace.World) => throw new NotImplementedException();

    public SplinePoint GetPoint(int index, SplineSpace space = SplineSpace.World) => throw new NotImplementedException();

    public void SetPoint(int index, SplinePoint point, SplineSpace space = SplineSpace.World) => throw new NotImplementedException();

    /// <summary>Rebuilds the tables now (queries also rebuild lazily when points or the transform changed).</summary>
    public void RebuildImmediate() => throw new NotImplementedException();

    public SplineSample Evaluate(double percent) => throw new NotImplementedException();

    public void Evaluate(double percent, ref SplineSample result) => throw new NotImplementedException();

    public Vector3 EvaluatePosition(double percent) => throw new NotImplementedException();

    /// <summary>The parameter reached after moving <paramref name="distance"/> world units from <paramref name="start"/>; clamped to 0..1.</summary>
    public double Travel(double start, float distance, TravelDirection direction = TravelDirection.Forward) => throw new NotImplementedException();

    /// <summary>World arc length between two parameters.</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0) => throw new NotImplementedException();

    /// <summary>The sample nearest to a world point, searched between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public SplineSample Project(Vector3 worldPoint, double from = 0.0, double to = 1.0) => throw new NotImplementedException();

    private void RaiseRebuilt() => OnRebuilt?.Invoke();
}
