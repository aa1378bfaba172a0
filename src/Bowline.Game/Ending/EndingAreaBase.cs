using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Runner;

namespace Bowline.Game.Ending;

/// <summary>
/// The last road of a level: a straight stretch between two markers. It plays the level's
/// ending animation and reports back through the callback it was given when that ends.
/// </summary>
public abstract class EndingAreaBase : RoadBase, IEndingArea
{
    public const float CoincidentDistance = 0.00001f;

    public Transform? movementStartPoint;
    public Transform? movementFinishPoint;
    public float roadWidth = 6f;

    private float _totalDistance;
    private Vector3 _roadDirection;
    private Action? _endingAnimationFinishCallback;

    public bool IsEndingAnimationActive { get; private set; }

    public event Action? OnEndingAnimationFinished;

    /// <summary>The length between the markers, cached while it is not zero.</summary>
    public float TotalDistance
    {
        get
        {
            if (Mathf.Approximately(_totalDistance, 0f))
                _totalDistance = MarkerDistance();
            return _totalDistance;
        }
    }

    /// <summary>The unit direction from the start marker to the finish marker (zero for coincident markers).</summary>
    public Vector3 RoadDirection
    {
        get
        {
            if (Mathf.Approximately(_roadDirection.LengthSquared(), 0f))
                _roadDirection = MarkerDirection();
            return _roadDirection;
        }
    }

    public Vector3 RoadRight => Vector3.Cross(Vec.Up, RoadDirection);

    protected Vector3 StartPosition => movementStartPoint?.Position ?? Transform.Position;

    protected Vector3 FinishPosition => movementFinishPoint?.Position ?? Transform.Position;

    public void StartEndingAnimation(Action onFinish)
    {
        IsEndingAnimationActive = true;
        _endingAnimationFinishCallback = onFinish;
        OnEndingAnimationStarted();
    }

    /// <summary>Starts the strip's glow; only areas that have one react.</summary>
    public virtual void StartLightSaberEffect()
    {
    }

    protected void EndingAnimationFinished()
    {
        _endingAnimationFinishCallback?.Invoke();
        OnEndingAnimationFinished?.Invoke();
        IsEndingAnimationActive = false;
    }

    protected abstract void OnEndingAnimationStarted();

    public override void OnInitialize()
    {
    }

    /// <summary>The chain moved the area: its cached direction and length belong to the old place.</summary>
    public override void OnRunnerLevelCreate()
    {
        _totalDistance = 0f;
        _roadDirection = Vector3.Zero;
    }

    public override RoadPoint GetEntryPoint() =>
        new(this, 0f, 0.0, StartPosition, RoadDirection, roadWidth, -1f, 1f);

    public override RoadPoint GetExitPoint() => default;

    public override RoadPoint GetPoint(float distance, float offset)
    {
        float percent = PercentAt(distance);
        return new RoadPoint(this, distance, percent, CentreAt(percent), RoadDirection, roadWidth, -1f, 1f);
    }

    public override float GetTotalDistance(float offset) => MarkerDistance();

    public override int GetSubIndex(float offset) => 0;

    public override RoadPoint GetClosestPoint(Vector3 position) => GetEntryPoint();

    public override void OnRoadRebuild()
    {
    }

    protected float PercentAt(float distance)
    {
        float total = TotalDistance;
        if (total <= 0f)
            return 0f;
        return Mathf.Clamp01(distance / total);
    }

    protected Vector3 CentreAt(float percent)
    {
        Vector3 start = StartPosition;
        return start + (FinishPosition - start) * percent;
    }

    private float MarkerDistance() => Vector3.Distance(StartPosition, FinishPosition);

    private Vector3 MarkerDirection()
    {
        Vector3 delta = FinishPosition - StartPosition;
        float length = delta.Length();
        return length <= CoincidentDistance ? Vector3.Zero : delta / length;
    }

    protected override void OnDestroy()
    {
        OnEndingAnimationFinished = null;
        _endingAnimationFinishCallback = null;
        base.OnDestroy();
    }
}
