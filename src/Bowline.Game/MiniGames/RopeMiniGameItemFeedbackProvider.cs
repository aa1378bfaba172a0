/*
 * Animates a rope spool from a fill value between 0 and 1. RopeMiniGameItem calls Initialize, then
 * SetActiveState(true), and Update does nothing until both have happened. SetProgressFactor only
 * stores a goal height and adds to a spin factor; Update then eases the rope toward that height,
 * turns the spool, re-tilts the spokes and lets the factor decay. StopFeedback ends the animation
 * and removes the spool, keeping the rope if asked.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.MiniGames;

/// <summary>
/// Shows a rope item's fill: every hit spins the spool faster (the spin dies down over time),
/// its spokes tilt as they turn, and the rope rises toward the height of the fill.
/// </summary>
public class RopeMiniGameItemFeedbackProvider : Behaviour
{
    public static readonly Quaternion RotationMin = Quat.Euler(270f, 0f, 0f);

    public Transform[] targetsVisual = Array.Empty<Transform>();
    public Transform? targetVisualParent;
    public Transform? ropeTransform;
    public Transform? targetOuterParent;
    public BoxCollider? boxCollider;
    public bool isTurningClockwise;
    public float maxAngularSpeed = 720f;
    public ConfigCurve? activeAngularCurve;
    public float minHeight;
    public float maxHeight = 1f;

    /// <summary>The hit box centre when turning counter-clockwise; its X is mirrored when turning clockwise.</summary>
    public Vector3 hitBoxCenter = new(1.75f, 1.2f, -0.55f);

    /// <summary>
    /// Untilted rotations, index-matched to targetsVisual; ApplyCurve builds each tilt from these,
    /// so tilts never accumulate.
    /// </summary>
    private Quaternion[] _origTargetLocalRotations = Array.Empty<Quaternion>();
    private float _targetHeight;
    private float _heightSpeed = 2f;
    private float _accelerationLossOverTime = 0.4f;
    private float _accelerationIncrementOnEachShot = 0.2f;
    private float _currentAccelerationFactor;

    public Quaternion RotationMax { get; private set; } = Quaternion.Identity;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public float TargetHeight => _targetHeight;

    public float CurrentAccelerationFactor => _currentAccelerationFactor;

    public void Initialize()
    {
        // Either end lies a quarter turn from RotationMin about the same X axis: 270 to 180
        // degrees clockwise, 270 to 360 otherwise.
        RotationMax = isTurningClockwise ? Quat.AngleAxis(180f, Vec.Right) : Quaternion.Identity;
        if (ropeTransform != null)
            ropeTransform.LocalPosition = ropeTransform.LocalPosition with { Y = minHeight };
        _targetHeight = minHeight;
        if (boxCollider != null)
            boxCollider.Center = new Vector3(isTurningClockwise ? -hitBoxCenter.X : hitBoxCenter.X, hitBoxCenter.Y, hitBoxCenter.Z);
        // Must be captured before ApplyCurve below, which overwrites the spokes' local rotations.
        _origTargetLocalRotations = new Quaternion[targetsVisual.Length];
        for (int i = 0; i < targetsVisual.Length; i++)
            _origTargetLocalRotations[i] = targetsVisual[i] != null ? targetsVisual[i].LocalRotation : Quaternion.Identity;
        ApplyCurve();
        IsInitialized = true;
    }

    public void SetActiveState(bool activeState)
    {
        if (IsActive != activeState)
            IsActive = activeState;
    }

    public void SetProgressFactor(float progress01)
    {
        // Each call adds 0.2, capped at 1, whatever the progress. At a loss of 0.4 per second, one
        // hit spins for about half a second and a full factor for 2.5.
        _currentAccelerationFactor = Mathf.Clamp01(_currentAccelerationFactor + _accelerationIncrementOnEachShot);
        _targetHeight = minHeight + (maxHeight - minHeight) * Mathf.Clamp01(progress01);
    }

    protected override void Update()
    {
        if (!IsInitialized || !IsActive)
            return;
        float dt = World.Time.DeltaTime;
        if (ropeTransform != null)
        {
            float y = ropeTransform.LocalPosition.Y;
            // Covers a share of the remaining gap, so the rise slows near the goal; the clamp
            // prevents overshoot on long frames.
            if (!Mathf.Approximately(y, _targetHeight))
                ropeTransform.LocalPosition = ropeTransform.LocalPosition with { Y = y + (_targetHeight - y) * Mathf.Clamp01(dt * _heightSpeed) };
        }

        // Comes after the height step so the rope can keep rising once the spin has died.
        if (Mathf.Approximately(_currentAccelerationFactor, 0f))
            return;
        Spin(dt);
        ApplyCurve();
        _currentAccelerationFactor = Mathf.Clamp01(_currentAccelerationFactor - dt * _accelerationLossOverTime);
    }

    public void StopFeedback(bool destroyRope)
    {
        IsActive = false;
        if (ropeTransform != null)
        {
            // Jumps to the goal height first, because Update no longer runs and the height is
            // relative to the current parent.
            ropeTransform.LocalPosition = ropeTransform.LocalPosition with { Y = _targetHeight };
            // Moved out before targetOuterParent is destroyed, otherwise a rope beneath it would
            // go too.
            ropeTransform.SetParent(Transform, true);
            if (destroyRope)
                Destroy(ropeTransform.GameObject);
        }

        if (targetOuterParent != null)
            Destroy(targetOuterParent.GameObject);
    }

    private void Spin(float dt)
    {
        // Degrees this frame: a factor of 0.2 with the default 720 gives 144 per second.
        float theta = dt * _currentAccelerationFactor * maxAngularSpeed;
        float sign = isTurningClockwise ? 1f : -1f;
        if (targetVisualParent != null)
            targetVisualParent.LocalRotation *= Quat.AngleAxis(sign * theta, Vec.Up);
        if (ropeTransform != null)
            ropeTransform.LocalRotation *= Quat.AngleAxis(-sign * theta, Vec.Up);
    }

    // Each spoke tilts by where it points around the spool.
    private void ApplyCurve()
    {
        for (int i = 0; i < targetsVisual.Length; i++)
        {
            Transform spoke = targetsVisual[i];
            if (spoke == null || i >= _origTargetLocalRotations.Length)
                continue;
            // Tilting about X leaves this axis unchanged, so only the spool's turning alters the
            // angle read here.
            Vector3 right = spoke.Right;
            right.Y = 0f;
            right = right.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(right);
            Vector3 local = Transform.InverseTransformDirection(right);
            float a = MathF.Atan2(local.Z, local.X);
            // Maps the angle into (0, 2π]; the modulo below turns 2π into 0. Local +Z gives π/2,
            // so turn is 0.25, or 0.75 clockwise after the half-turn shift.
            if (a <= 0f)
                a += 2f * MathF.PI;
            if (isTurningClockwise)
                a += MathF.PI;
            float turn = (a % (2f * MathF.PI)) / (2f * MathF.PI);
            float w = activeAngularCurve?.Evaluate(turn) ?? turn;
            spoke.LocalRotation = _origTargetLocalRotations[i] * Quaternion.Slerp(RotationMin, RotationMax, w);
        }
    }
}
