using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Keeps the camera behind and above the player: it orbits the target at a smoothed distance,
/// height, tilt and pan, aims between the road's centre line and the player, and shifts the
/// finished view by a horizontal offset. The gameplay controller sets the values per stage.
/// </summary>
public sealed class CameraController : Behaviour, IGameplayCamera
{
    public const float FlatEpsilon = 0.00001f;

    public float distance = 7f;
    public float height = 2f;
    public float tiltAngle = 20f;
    public float panAngle;
    public int positionClampFactor = 80;
    public Vector3 finalOffset;
    public float positionalTweenSpeed = 10f;
    public float rotationalTweenSpeed = 1f;
    public float shakeAmount = 0.7f;
    public float shakeDuration = 1f;

    private Camera? _gameCamera;
    private float _currentDistance, _currentHeight, _currentTiltAngle, _currentPanAngle;
    private Vector3 _currentFinalOffset;
    private Vector3 _currentTargetPosition;
    private Quaternion _currentTargetRotation = Quaternion.Identity;

    private float _origDistance, _origHeight, _origTiltAngle, _origPanAngle;
    private int _origPositionClampFactor;
    private Vector3 _origFinalOffset;
    private float _origPositionalTweenSpeed, _origRotationalTweenSpeed, _origShakeAmount, _origShakeDuration;
    private float _origNearClipDistance = 0.3f, _origFarClipDistance = 1000f;
    private float _origFogStartDistance = 30f, _origFogEndDistance = 120f;

    /// <summary>Share of the way from the focus to the target that the camera aims at.</summary>
    public const float FocusAimShare = 0.15f;

    /// <summary>Extra camera distance per unit the target is ahead of the focus.</summary>
    public const float FocusDistancePerUnit = 0.5f;

    private float _currentFocusDistance;
    private float _shakeLeftTime;
    private Vector3 _shakeVector;

    public Transform? TargetTransform { get; set; }

    public Transform? PivotTransform { get; set; }

    /// <summary>
    /// A second thing to keep in view behind the target (the platforms of a mini-game): while set,
    /// the camera aims between it and the target and backs off as the target walks away from it.
    /// </summary>
    public Transform? FocusTransform { get; set; }

    public bool IsInitialized { get; private set; }

    public Camera? GameCamera => _gameCamera != null && !_gameCamera.IsDestroyed ? _gameCamera : (_gameCamera = GetComponent<Camera>());

    /// <summary>The orbit rotation of the last update (unsmoothed).</summary>
    public Quaternion CurrentTargetRotation => _currentTargetRotation;

    /// <summary>The smoothed aim point of the last update.</summary>
    public Vector3 CurrentTargetPosition => _currentTargetPosition;

    public float CurrentDistance => _currentDistance;

    public float CurrentHeight => _currentHeight;

    public float CurrentTiltAngle => _currentTiltAngle;

    public float CurrentPanAngle => _currentPanAngle;

    public Vector3 CurrentFinalOffset => _currentFinalOffset;

    public Vector3 ShakeVector => _shakeVector;

    public Vector3 FlatForwardVector => Flatten(Transform.Forward);

    public Vector3 FlatRightVector => Flatten(Transform.Right);

    public void Initialize()
    {
        _origDistance = distance;
        _origHeight = height;
        _origTiltAngle = tiltAngle;
        _origPanAngle = panAngle;
        _origPositionClampFactor = positionClampFactor;
        _origFinalOffset = finalOffset;
        _origPositionalTweenSpeed = positionalTweenSpeed;
        _origRotationalTweenSpeed = rotationalTweenSpeed;
        _origShakeAmount = shakeAmount;
        _origShakeDuration = shakeDuration;
        if (GameCamera is { } cam)
        {
            _origNearClipDistance = cam.NearClip;
            _origFarClipDistance = cam.FarClip;
            _origFogStartDistance = cam.FogStart;
            _origFogEndDistance = cam.FogEnd;
        }

        // Start from the set values so the first smoothed frame does not sweep in from zero.
        _currentDistance = distance;
        _currentHeight = height;
        _currentTiltAngle = tiltAngle;
        _currentPanAngle = panAngle;
        _currentFinalOffset = finalOffset;
        IsInitialized = true;
    }

    public void SetTarget(Transform? targetTransform) => TargetTransform = targetTransform;

    public void SetPivot(Transform? pivotTransform) => PivotTransform = pivotTransform;

    [SuppressMessage("Naming", "CA1725", Justification = "The interface's names are this component's public fields.")]
    public void SetModeValues(float modeDistance, float modeHeight, float modeTiltAngle, float modePanAngle, float finalOffsetZ)
    {
        distance = modeDistance;
        height = modeHeight;
        tiltAngle = modeTiltAngle;
        panAngle = modePanAngle;
        finalOffset = new Vector3(finalOffset.X, finalOffset.Y, finalOffsetZ);
    }

    public void ForceUpdateInstantly()
    {
        if (TargetTransform != null)
            UpdateCamera(true, 0f);
    }

    public void SetNearFarClipPlaneDistance(float? nearClipDistance = null, float? farClipDistance = null, bool adjustFog = true)
    {
        Camera? cam = GameCamera;
        if (cam == null)
            return;
        cam.NearClip = nearClipDistance ?? _origNearClipDistance;
        cam.FarClip = farClipDistance ?? _origFarClipDistance;
        bool fogFollows = farClipDistance.HasValue && adjustFog;
        // The fog closes sharply at the far clip, so nothing pops in at the edge.
        cam.FogStart = fogFollows ? farClipDistance!.Value : _origFogStartDistance;
        cam.FogEnd = fogFollows ? farClipDistance!.Value + 0.01f : _origFogEndDistance;
    }

    public void ResetParameters()
    {
        distance = _origDistance;
        height = _origHeight;
        tiltAngle = _origTiltAngle;
        panAngle = _origPanAngle;
        positionClampFactor = _origPositionClampFactor;
        finalOffset = _origFinalOffset;
        positionalTweenSpeed = _origPositionalTweenSpeed;
        rotationalTweenSpeed = _origRotationalTweenSpeed;
        shakeAmount = _origShakeAmount;
        shakeDuration = _origShakeDuration;
        _shakeVector = Vector3.Zero;
    }

    public void ShakeCamera() => _shakeLeftTime = shakeDuration;

    public void UpdateShake() => UpdateShake(World.Time.DeltaTime);

    private void UpdateShake(float dt)
    {
        if (_shakeLeftTime > 0f && AccessibilitySettings.Of(World).ReduceMotion)
        {
            _shakeLeftTime = 0f;
            _shakeVector = Vector3.Zero;
        }

        if (_shakeLeftTime > 0f)
        {
            float fade = shakeDuration > 0f ? Mathf.Clamp01(_shakeLeftTime / shakeDuration) : 0f;
            _shakeVector = World.Random.Effects.InsideUnitSphere() * shakeAmount * fade;
            _shakeLeftTime -= dt;
        }
        else
        {
            _shakeLeftTime = 0f;
            _shakeVector = Vector3.Zero;
        }
    }

    protected override void LateUpdate()
    {
        if (TargetTransform == null || TargetTransform.GameObject.IsDestroyed)
            return;
        float dt = World.Time.DeltaTime;
        // Nothing calls a shake during play, but the step is cheap and keeps ShakeCamera usable.
        UpdateShake(dt);
        UpdateCamera(false, dt);
    }

    private void UpdateCamera(bool instant, float dt)
    {
        Transform target = TargetTransform!;
        float pos = positionalTweenSpeed * dt;
        float rot = rotationalTweenSpeed * dt;
        if (instant)
        {
            _currentDistance = distance;
            _currentHeight = height;
            _currentTiltAngle = tiltAngle;
            _currentPanAngle = panAngle;
            _currentFinalOffset = finalOffset;
        }
        else
        {
            _currentDistance = Mathf.Lerp(_currentDistance, distance, pos);
            _currentHeight = Mathf.Lerp(_currentHeight, height, pos);
            _currentFinalOffset = Vec.Lerp(_currentFinalOffset, finalOffset, pos);
            _currentPanAngle = Mathf.Lerp(_currentPanAngle, panAngle, rot);
            _currentTiltAngle = Mathf.Lerp(_currentTiltAngle, tiltAngle, rot);
        }

        Vector3 targetPosition = target.Position;
        Transform? pivot = PivotTransform;
        Vector3 aim = pivot != null && !pivot.GameObject.IsDestroyed
            ? Vec.Lerp(pivot.Position, targetPosition, positionClampFactor / 100f)
            : targetPosition;

        float focusDistance = 0f;
        Transform? focus = FocusTransform;
        if (focus != null && !focus.GameObject.IsDestroyed)
        {
            Vector3 ahead = Flatten(target.Forward);
            float span = MathF.Max(Vector3.Dot(targetPosition - focus.Position, ahead), 0f);
            aim = Vec.Lerp(focus.Position, aim, FocusAimShare);
            focusDistance = span * FocusDistancePerUnit;
        }

        _currentFocusDistance = instant ? focusDistance : Mathf.Lerp(_currentFocusDistance, focusDistance, pos);
        aim.Y += _currentHeight;

        _currentTargetRotation = target.Rotation
            * Quat.AngleAxis(_currentPanAngle, Vec.Up)
            * Quat.AngleAxis(_currentTiltAngle, Vec.Right);

        _currentTargetPosition = instant ? aim : Vec.Lerp(_currentTargetPosition, aim, pos);

        Vector3 forward = Vector3.Transform(Vec.Forward, _currentTargetRotation);
        Transform.Position = _currentTargetPosition - forward * (_currentDistance + _currentFocusDistance);
        Transform.LookAt(_currentTargetPosition);

        Vector3 f = FlatForwardVector;
        Vector3 u = Vec.Up;
        Vector3 left = Vector3.Cross(f, u);
        Transform.Position += left * _currentFinalOffset.X + u * _currentFinalOffset.Y + f * _currentFinalOffset.Z + _shakeVector;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length <= FlatEpsilon ? Vector3.Zero : v / length;
    }

    /// <summary>The game's camera: a sky gradient and a soft distance fog in the palette's colours.</summary>
    public static CameraController CreateGameCamera(World world, string name = "Main Camera")
    {
        var go = new GameObject(name, world);
        Camera cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        cam.FarClip = 600f;
        cam.SkyGradient = true;
        cam.SkyTopColor = GameColors.SkyTop;
        cam.SkyBottomColor = GameColors.SkyHorizon;
        cam.BackgroundColor = GameColors.SkyHorizon;
        cam.FogEnabled = true;
        cam.FogColor = GameColors.Fog;
        cam.FogStart = 120f;
        cam.FogEnd = 420f;
        return go.AddComponent<CameraController>();
    }
}
