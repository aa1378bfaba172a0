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
    /// <summary>
    /// A percentage of the way from pivot to target: with the pivot at x 0 and the target at x 2,
    /// 80 aims at x 1.6, and 100 ignores the pivot.
    /// </summary>
    public int positionClampFactor = 80;
    public Vector3 finalOffset;
    /// <summary>
    /// Times the frame time, this is the share of the gap closed in a frame: 10 at 0.02 s closes a
    /// fifth, while the rotational 1 closes a fiftieth, so pan and tilt settle more slowly.
    /// </summary>
    public float positionalTweenSpeed = 10f;
    public float rotationalTweenSpeed = 1f;
    public float shakeAmount = 0.7f;
    public float shakeDuration = 1f;

    private Camera? _gameCamera;
    private float _currentDistance, _currentHeight, _currentTiltAngle, _currentPanAngle;
    private Vector3 _currentFinalOffset;
    /// <summary>
    /// Not seeded by Initialize: it starts at the origin. An instant update puts it on the aim
    /// point, while smoothed frames ease it there.
    /// </summary>
    private Vector3 _currentTargetPosition;
    private Quaternion _currentTargetRotation = Quaternion.Identity;

    private float _origDistance, _origHeight, _origTiltAngle, _origPanAngle;
    private int _origPositionClampFactor;
    private Vector3 _origFinalOffset;
    private float _origPositionalTweenSpeed, _origRotationalTweenSpeed, _origShakeAmount, _origShakeDuration;
    private float _origNearClipDistance = 0.3f, _origFarClipDistance = 1000f;
    private float _origFogStartDistance = 30f, _origFogEndDistance = 120f;

    /// <summary>Share of the way from the focus to the target that the camera aims at, with the target at the focus.</summary>
    public const float FocusAimShare = 0.15f;

    /// <summary>
    /// Up to <see cref="FocusHoldSpan"/> ahead the camera keeps the focus in view; from there to
    /// <see cref="FocusFollowSpan"/> it goes over to the walker, so the walker never shrinks to a speck.
    /// </summary>
    public const float FocusHoldSpan = 14f;

    public const float FocusFollowSpan = 24f;

    /// <summary>Extra camera distance with the target at the focus: all the lanes' prices fit a 4:3 or portrait window.</summary>
    public const float FocusBaseDistance = 1.5f;

    /// <summary>Extra camera distance per unit the target is ahead of the focus, up to <see cref="MaxFocusDistance"/>.</summary>
    public const float FocusDistancePerUnit = 0.5f;

    /// <summary>How long a jolt lasts, in seconds.</summary>
    public const float JoltDuration = 0.45f;

    /// <summary>How far a jolt first throws the camera, in metres.</summary>
    public const float JoltAmount = 0.22f;

    private const float JoltFrequency = 22f;

    private float _joltLeftTime;
    public const float MaxFocusDistance = 4.5f;

    /// <summary>How fast the focus fades in and out (weight per second), so leaving it is a move, not a cut.</summary>
    public const float FocusBlendPerSecond = 0.7f;

    /// <summary>
    /// The narrowest sideways view, in degrees: a 4:3 window's. A narrower window (portrait) gets
    /// a taller view instead of losing the road's sides and the gate's outer halves.
    /// </summary>
    public const float MinHorizontalFieldOfView = 75f;

    private float _baseFieldOfView = 60f;
    private float _currentFocusDistance;
    private float _focusWeight;
    private Vector3 _lastFocusPosition;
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
            _baseFieldOfView = cam.FieldOfView;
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

    /// <summary>
    /// Sets goals for the smoothing to reach. Of the final offset only Z is replaced, so its X and
    /// Y survive a stage change.
    /// </summary>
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
        if (TargetTransform == null)
            return;
        UpdateCamera(true, 0f);
        ViewClearance.Apply(World, Transform.Position, TargetTransform);
    }

    /// <summary>
    /// A null distance goes back to the recorded value. Fog follows when a far distance is given
    /// and adjustFog is true: 200 gives fog from 200 to 200.01. Otherwise the recorded fog range
    /// returns.
    /// </summary>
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

    /// <summary>
    /// The smoothed values are not touched, so the camera glides back instead of jumping. Clip
    /// planes and fog stay as they are; SetNearFarClipPlaneDistance without arguments brings those
    /// back.
    /// </summary>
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

    // A damped wobble from a sine, not the random stream: looks never draw from what play uses.
    public void Jolt() => _joltLeftTime = JoltDuration;

    public bool IsJolting => _joltLeftTime > 0f;

    /// <summary>The jolt's offset (right, up) for the time left of it.</summary>
    public static Vector2 JoltOffset(float leftTime)
    {
        if (leftTime <= 0f)
            return Vector2.Zero;
        float elapsed = JoltDuration - leftTime;
        float fade = leftTime / JoltDuration;
        float amount = JoltAmount * fade * fade;
        return new Vector2(MathF.Sin(elapsed * JoltFrequency), MathF.Cos(elapsed * JoltFrequency * 1.3f)) * amount;
    }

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
        FitFieldOfView();
        float dt = World.Time.DeltaTime;
        // Nothing calls a shake during play, but the step is cheap and keeps ShakeCamera usable.
        UpdateShake(dt);
        UpdateCamera(false, dt);
        if (_joltLeftTime > 0f)
        {
            Vector2 jolt = JoltOffset(_joltLeftTime);
            Transform.Position += Transform.Right * jolt.X + Vec.Up * jolt.Y;
            _joltLeftTime -= World.Time.UnscaledDeltaTime;
        }

        ViewClearance.Apply(World, Transform.Position, TargetTransform);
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
        bool hasFocus = focus != null && !focus.GameObject.IsDestroyed;
        if (hasFocus)
            _lastFocusPosition = focus!.Position;
        float wanted = hasFocus ? 1f : 0f;
        _focusWeight = instant ? wanted : Mathf.MoveTowards(_focusWeight, wanted, FocusBlendPerSecond * dt);
        if (_focusWeight > 0f)
        {
            // Measured flat and without a direction: the walker faces back at the platforms while it pulls.
            Vector3 apart = targetPosition - _lastFocusPosition;
            apart.Y = 0f;
            float span = apart.Length();
            float follow = Mathf.Clamp01((span - FocusHoldSpan) / (FocusFollowSpan - FocusHoldSpan));
            float share = Mathf.Lerp(FocusAimShare, 1f, follow * follow * (3f - 2f * follow));
            float w = _focusWeight * _focusWeight * (3f - 2f * _focusWeight);
            aim = Vec.Lerp(aim, Vec.Lerp(_lastFocusPosition, aim, share), w);
            focusDistance = MathF.Min(FocusBaseDistance + span * FocusDistancePerUnit, MaxFocusDistance) * w;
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

    /// <summary>The vertical field of view that keeps at least <see cref="MinHorizontalFieldOfView"/> sideways at this width-to-height ratio.</summary>
    public static float VerticalFieldOfViewFor(float baseVertical, float aspect)
    {
        if (!(aspect > 0f))
            return baseVertical;
        float needed = 2f * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * 0.5f * Mathf.Deg2Rad) / aspect) * Mathf.Rad2Deg;
        return MathF.Min(MathF.Max(baseVertical, needed), 120f);
    }

    private void FitFieldOfView()
    {
        Camera? cam = GameCamera;
        if (cam == null || !IsInitialized)
            return;
        float aspect = World.Screen.Height > 0 ? World.Screen.Width / (float)World.Screen.Height : 0f;
        float fov = VerticalFieldOfViewFor(_baseFieldOfView, aspect);
        if (cam.FieldOfView != fov)
            cam.FieldOfView = fov;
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
        // Fog is complete at 420, inside the far clip of 600, so distant objects have faded before
        // they are cut off.
        cam.FogStart = 120f;
        cam.FogEnd = 420f;
        return go.AddComponent<CameraController>();
    }
}
