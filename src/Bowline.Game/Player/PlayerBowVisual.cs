using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Player;

/// <summary>
/// One bow model: a hand holding the bow, a bow whose bending clip is scrubbed by code, a
/// three-point string, and a drawing hand that pulls the string back and lets go once per fire
/// interval. The string and the bow snap back ten times faster than the hand moves.
/// </summary>
public class PlayerBowVisual : Behaviour
{
    public Transform? handBowHoldPointTransform;
    public Transform? arrowShooterHandTransform;
    public Transform? arrowShooterHandRopeSnapPoint;
    public LineRenderer? ropeLine;
    public Transform? ropeSnapPointA;
    public Transform? ropeSnapPointB;
    public float stretchLength = 1f;

    /// <summary>Which way the string is drawn, in this object's space: straight back unless the model is turned.</summary>
    public Vector3 stretchDirection = new(0f, 0f, -1f);

    /// <summary>Shapes of the draw and of the release over 0..1; none means a straight line.</summary>
    public ConfigCurve? stretchAnimationCurve;
    public ConfigCurve? releaseAnimationCurve;

    private Vector3 _ropePointAStartLocalPos;
    private Vector3 _ropePointBStartLocalPos;
    private Vector3 _ropeMidPointStartLocalPos;
    private Vector3 _ropeMidPointStrechLocalPos;
    private Animator? _animator;
    private Transform? _bowModelTransform;
    private string? _stateName;
    private ProjectileThrowerStats? _stats;
    private BowBendPose? _bendPose;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsReleasing { get; private set; }

    public float StrecthProgress { get; private set; }

    /// <summary>Where the string's middle is now, in the model's local space.</summary>
    public Vector3 RopeMidPointLocal => ropeLine != null && ropeLine.PositionCount >= 3 ? ropeLine.GetPosition(1) : _ropeMidPointStartLocalPos;

    public Vector3 RopeMidPointStartLocalPos => _ropeMidPointStartLocalPos;

    public Vector3 RopeMidPointStrechLocalPos => _ropeMidPointStrechLocalPos;

    /// <summary>The normalised time the bow's bending clip shows.</summary>
    public float BowClipTime => _animator?.NormalizedTime ?? 0f;

    public Vector3 BowModelPivotInWorld => (_bowModelTransform ?? Transform).Position;

    public void Initialize(ProjectileThrowerStats? stats)
    {
        _stats = stats;
        _animator = GetComponentInChildren<Animator>(true);
        if (_animator != null)
        {
            _animator.Speed = 0f;
            _stateName = _animator.CurrentStateName;
            _bowModelTransform = _animator.Transform;
            _bendPose = _animator.GetComponent<BowBendPose>();
        }

        if (_bowModelTransform != null && handBowHoldPointTransform != null)
        {
            Transform hold = handBowHoldPointTransform;
            _bowModelTransform.SetPositionAndRotation(hold.Position, Quat.LookRotation(hold.Up, hold.Right));
            _bowModelTransform.SetParent(hold, true);
        }

        _ropePointAStartLocalPos = ToModelLocal(ropeSnapPointA);
        _ropePointBStartLocalPos = ToModelLocal(ropeSnapPointB);
        _ropeMidPointStartLocalPos = (_ropePointAStartLocalPos + _ropePointBStartLocalPos) * 0.5f;
        Vector3 back = stretchDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(stretchDirection) : new Vector3(0f, 0f, -1f);
        _ropeMidPointStrechLocalPos = _ropeMidPointStartLocalPos + back * stretchLength;
        if (ropeLine != null)
        {
            ropeLine.UseWorldSpace = false;
            ropeLine.SetPositionCount(3);
        }

        StrecthProgress = 0f;
        IsReleasing = false;
        ApplyPose(0f, 0f);
        IsInitialized = true;
    }

    public void SetActiveState(bool activeState) => IsActive = activeState;

    protected override void Update()
    {
        if (!IsInitialized || !IsActive)
            return;
        float interval = _stats?.Rate.FinalValue ?? 1f;
        if (!(interval > 1e-6f))
            return;
        Step(World.Time.DeltaTime * 2f / interval);
    }

    /// <summary>Moves the cycle on by <paramref name="progressDelta"/> (the draw is 0 to 1, the release 1 to 0).</summary>
    public void Step(float progressDelta)
    {
        if (!float.IsFinite(progressDelta))
            return;

        // A frame overshooting a turning point reflects the overshoot.
        bool releasing = IsReleasing;
        float p = StrecthProgress + (releasing ? -progressDelta : progressDelta);
        if (!releasing && p >= 1f)
        {
            releasing = true;
            p = 2f - p;
        }
        else if (releasing && p <= 0f)
        {
            releasing = false;
            p = -p;
        }

        // A frame longer than half the cycle crosses several turning points: one draw and one
        // release make a phase of 0..2, which wraps.
        if (p < 0f || p > 1f)
        {
            float phase = ((IsReleasing ? 2f - StrecthProgress : StrecthProgress) + progressDelta) % 2f;
            if (phase < 0f)
                phase += 2f;
            releasing = phase >= 1f;
            p = releasing ? 2f - phase : phase;
        }

        IsReleasing = releasing;
        StrecthProgress = p;
        float n = IsReleasing ? Evaluate(releaseAnimationCurve, p) : Evaluate(stretchAnimationCurve, p);
        float v = IsReleasing ? 1f - 10f * (1f - n) : n;
        ApplyPose(n, v);
    }

    private void ApplyPose(float handValue, float stringValue)
    {
        Vector3 restMidWorld = Transform.TransformPoint(_ropeMidPointStartLocalPos);
        Vector3 drawnMidWorld = Transform.TransformPoint(_ropeMidPointStrechLocalPos);
        if (arrowShooterHandTransform != null && arrowShooterHandRopeSnapPoint != null)
        {
            Vector3 d = arrowShooterHandTransform.Position - arrowShooterHandRopeSnapPoint.Position;
            arrowShooterHandTransform.Position = Vector3.Lerp(restMidWorld + d, drawnMidWorld + d, Mathf.Clamp01(handValue));
        }

        if (_animator != null && _stateName != null)
        {
            _animator.Play(_stateName, MathF.Max(stringValue, 0f));

            // Sampled now, so the string ends below follow this frame's tips.
            _bendPose?.Sample(_animator.NormalizedTime);
        }

        if (ropeLine != null)
        {
            ropeLine.SetPosition(0, ToModelLocal(ropeSnapPointA));
            ropeLine.SetPosition(1, Vector3.Lerp(_ropeMidPointStartLocalPos, _ropeMidPointStrechLocalPos, Mathf.Clamp01(stringValue)));
            ropeLine.SetPosition(2, ToModelLocal(ropeSnapPointB));
        }
    }

    private static float Evaluate(ConfigCurve? curve, float t) => curve != null ? curve.Evaluate(t) : t;

    private Vector3 ToModelLocal(Transform? point) => point != null ? Transform.InverseTransformPoint(point.Position) : Vector3.Zero;
}
