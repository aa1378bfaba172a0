using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Player;

/// <summary>
/// Hand motion along release points: a straight pull while drawing and a curved (quadratic
/// Bézier) path while releasing. Available to templates; the bow visual does not drive it.
/// </summary>
public class PlayerBowHandVisual : Behaviour
{
    public Transform? arrowShooterHandTransform;
    public Transform? movingHandTransform;

    /// <summary>At least three points, relative to the moving hand's initial local position.</summary>
    public Vector3[] releasePoints = Array.Empty<Vector3>();

    private Vector3 _initialLocalPosition;
    private Vector3 _point0;
    private Vector3 _point1;
    private Vector3 _point2;
    private Vector3 _strecthStart;
    private Vector3 _strecthEnd;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (movingHandTransform != null)
            _initialLocalPosition = movingHandTransform.LocalPosition;
        if (releasePoints.Length >= 3)
        {
            _point0 = releasePoints[0];
            _point1 = releasePoints[1];
            _point2 = releasePoints[2];
            _strecthStart = releasePoints[2];
            _strecthEnd = releasePoints[0];
        }

        IsInitialized = true;
    }

    public void UpdateHandPosition(float progress01, bool isReleasing)
    {
        if (movingHandTransform == null)
            return;
        Vector3 offset;
        if (isReleasing)
        {
            float t = Mathf.Clamp01(1f - progress01);
            float u = 1f - t;
            offset = u * u * _point0 + 2f * u * t * _point1 + t * t * _point2;
        }
        else
        {
            offset = Vector3.Lerp(_strecthStart, _strecthEnd, Mathf.Clamp01(progress01));
        }

        movingHandTransform.LocalPosition = _initialLocalPosition + offset;
    }
}
