/*
 * Turns a chosen transform with one endless tween around a local axis. Awake resolves the axis
 * once, StartRotation builds the tween from it, StopRotation pauses it, and destruction kills it.
 * Nothing here starts the spin by itself; a caller must do so after Awake.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Tweening;

namespace Bowline.Game.Combat;

/// <summary>Spins an obstacle's part about one axis, forever, at a speed in degrees per second.</summary>
public class ObstacleRotator : Behaviour
{
    public Transform? rotatingObject;
    public RotationAxis rotationAxis = RotationAxis.Y;
    public float rotationSpeed = 90f;

    private Tween? _rotationTween;

    public Vector3 AxisVector { get; private set; } = Vector3.UnitY;

    public Tween? RotationTween => _rotationTween;

    protected override void Awake()
    {
        switch (rotationAxis)
        {
            case RotationAxis.X:
                AxisVector = Vector3.UnitX;
                break;
            case RotationAxis.Y:
                AxisVector = Vector3.UnitY;
                break;
            case RotationAxis.Z:
                AxisVector = Vector3.UnitZ;
                break;
            default:
                World.Logger.Error($"ObstacleRotator : Invalid rotation axis: {rotationAxis}.");
                // Disabling the component also makes StartRotation return early, so an invalid
                // axis never spins.
                Enabled = false;
                break;
        }
    }

    public void StartRotation()
    {
        if (rotatingObject == null || !Enabled)
            return;
        // Drops the earlier tween first, so repeated starts do not stack two rotations on the same
        // transform.
        _rotationTween?.Kill();
        // Being speed based, the second argument is degrees per second, not a duration: at 90 one
        // full turn takes 4 seconds.
        _rotationTween = rotatingObject.TweenLocalRotateBy(AxisVector * 360f, rotationSpeed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    public void StopRotation()
    {
        if (_rotationTween != null && _rotationTween.IsActive && _rotationTween.IsPlaying)
            _rotationTween.Pause();
    }

    protected override void OnDestroy()
    {
        _rotationTween?.Kill();
        _rotationTween = null;
        base.OnDestroy();
    }
}
