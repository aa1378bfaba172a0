/*
 * Drives a follower along the road chain from a level distance and a lateral offset. Each frame
 * Update refreshes the speed, MovementStep advances those two values and derives a velocity
 * towards the matching road point, and the subclass applies that velocity in PostMovementUpdate.
 * Initialize must succeed with a level first, since Update does nothing before that. Other code
 * steers through CurrentMoveInput, the active state and the move direction, and listens to the
 * events.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;

namespace Bowline.Game.Runner;

/// <summary>
/// Moves an object along the level's road chain: forward at a modifiable speed, sideways by
/// input within the road's width, easing towards the target point and turning to the road.
/// </summary>
public abstract class RunnerFollowerBase : Behaviour
{
    public enum MoveDirection
    {
        Forward = 0,
        Backward = 1,
    }

    public float controllerWidth = 1f;
    public float controllerLength = 1f;
    public float baseMovementSpeed = 10f;
    public float baseAngularSpeed = 20f;
    public float lateralSpeed = 25f;

    private Vector2 _currentMoveInput;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public ModifierValue FinalSpeed { get; private set; } = new(0f);

    public MoveDirection CurrentMoveDirection { get; private set; } = MoveDirection.Forward;

    public RoadBase? ActiveRoad { get; private set; }

    /// <summary>Level distance along the whole chain, not within the active segment.</summary>
    public float ActiveRoadDistance { get; private set; }

    public float ActiveRoadOffset { get; private set; }

    public Vector3 CurrentVelocity { get; protected set; }

    public Transform? RoadPivotTransform { get; private set; }

    /// <summary>x lateral, y forward (1 while the follower and its input are active).</summary>
    public Vector2 CurrentMoveInput
    {
        get => _currentMoveInput;
        set => _currentMoveInput = value.LengthSquared() <= float.Epsilon ? Vector2.Zero : value;
    }

    public RunnerLevel? RunnerLevel { get; private set; }

    public event Action? OnMoving;

    public event Action<RoadBase?, RoadBase?>? OnActiveRoadChanged;

    public event Action? OnAllRoadFinished;

    public event Action<bool>? OnActiveStateChanged;

    public void Initialize(RunnerLevel? runnerLevel)
    {
        RunnerLevel = runnerLevel;
        // Returning here leaves IsInitialized false, so the follower stays still.
        if (runnerLevel == null)
        {
            World.Logger.Error("Runner Level reference is null!");
            return;
        }

        var pivot = new GameObject("RoadPivot", World);
        pivot.Transform.SetParent(Transform, false);
        pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot.Transform.LocalScale = Vector3.One;
        RoadPivotTransform = pivot.Transform;
        // This replaces the speed object, so modifiers belong on the instance that exists after
        // initialization.
        FinalSpeed = new ModifierValue(baseMovementSpeed);
        IsInitialized = true;
        OnInitialize();
    }

    /// <summary>
    /// Jumps straight to a road point and clears the velocity, so no easing carries over. The
    /// active road is replaced without raising OnActiveRoadChanged. Without a road manager only the
    /// velocity is cleared.
    /// </summary>
    public void TeleportToPosition(float distance, float offset)
    {
        CurrentVelocity = Vector3.Zero;
        RoadManager? roads = RunnerLevel?.roadManager;
        if (roads == null)
            return;
        RoadBase.RoadPoint p = roads.GetRoadPoint(distance, offset);
        ActiveRoad = p.Road;
        ActiveRoadDistance = distance;
        ActiveRoadOffset = offset;
        OnTeleportToPosition(p.Position, p.Rotation);
        ResetPivotTransform();
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        OnActiveStateChanged?.Invoke(isActive);
    }

    public void SetMoveDirection(MoveDirection moveDirection) => CurrentMoveDirection = moveDirection;

    /// <summary>
    /// Overwrites the tracked road state without moving the object or raising events; the next
    /// movement step works from the new values.
    /// </summary>
    public void SetActiveRoadParams(RoadBase? activeRoad, float activeRoadDistance, float activeRoadOffset)
    {
        ActiveRoad = activeRoad;
        ActiveRoadDistance = activeRoadDistance;
        ActiveRoadOffset = activeRoadOffset;
    }

    public void ResetPivotTransform() => RoadPivotTransform?.SetPositionAndRotation(Transform.Position, Transform.Rotation);

    protected abstract void OnInitialize();

    protected abstract void OnTeleportToPosition(Vector3 position, Quaternion rotation);

    /// <summary>Moves the object by <see cref="CurrentVelocity"/> for this frame.</summary>
    protected abstract void PostMovementUpdate();

    protected override void Update()
    {
        if (!IsInitialized)
            return;
        FinalSpeed.Update();
        MovementStep(World.Time.DeltaTime);
        PostMovementUpdate();
    }

    private void MovementStep(float dt)
    {
        RoadManager? roads = RunnerLevel?.roadManager;
        if (roads == null || RoadPivotTransform == null)
            return;
        float s = FinalSpeed.FinalValue;
        // An inactive follower stands still when facing forward and backs off at half speed when
        // set to Backward: speed 10 gives -5.
        float v;
        if (IsActive)
            v = s;
        else
            v = CurrentMoveDirection == MoveDirection.Forward ? 0f : -0.5f * s;

        // Forward travel is scaled by the forward input, while backing off needs no input.
        ActiveRoadDistance += (CurrentMoveDirection == MoveDirection.Forward ? v * _currentMoveInput.Y : v) * dt;

        RoadBase.RoadPoint c = roads.GetRoadPoint(ActiveRoadDistance, 0f);
        RoadPivotTransform.SetPositionAndRotation(c.Position, c.Rotation);

        // The sideways input is not multiplied by the frame time because it already stands for one
        // frame's pointer travel. Dividing by the width turns world units into offset: input 0.1,
        // lateral speed 25 and width 10 shift it by 0.25.
        ActiveRoadOffset = ClampLateralOffset(ActiveRoadOffset + _currentMoveInput.X * lateralSpeed / SafeWidth(c.RoadWidth), c);

        RoadBase.RoadPoint p = roads.GetRoadPoint(ActiveRoadDistance, ActiveRoadOffset);

        Vector3 current = Transform.Position;
        // The step covers a share of the remaining gap: speed 10 over 0.02 s closes a fifth of it.
        // At speed 0 the share is 0, so sideways input changes the offset but does not move the
        // object.
        float t = Mathf.Clamp01(MathF.Abs(v) * dt);
        Vector3 next = current + (p.Position - current) * t;
        // Only the velocity is set here; the subclass does the actual move. The dt test prevents a
        // division by zero when no game time passes.
        if (Vector3.DistanceSquared(current, next) > 2f * float.Epsilon && dt > 0f)
            CurrentVelocity = (next - current) / dt;
        else
            CurrentVelocity = Vector3.Zero;

        Quaternion target = Quat.LookRotation(p.Forward, Vec.Up);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, Mathf.Clamp01(baseAngularSpeed * dt));

        if (CurrentVelocity.LengthSquared() >= float.Epsilon)
            OnMoving?.Invoke();

        // ActiveRoad is updated before the event, so handlers that read it already see the new
        // road.
        if (p.Road != ActiveRoad)
        {
            RoadBase? previous = ActiveRoad;
            ActiveRoad = p.Road;
            OnActiveRoadChanged?.Invoke(previous, p.Road);
        }

        // This repeats every frame while the follower stays active at or past the end, so handlers
        // must tolerate repeated calls or deactivate it.
        if (IsActive && ActiveRoadDistance >= roads.TotalRoadLength)
            OnAllRoadFinished?.Invoke();
    }

    private float ClampLateralOffset(float o, in RoadBase.RoadPoint c)
    {
        // Offsets span 2 across the full width, so half the controller's width comes to
        // controllerWidth / RoadWidth. A controller 1 wide on a road 10 wide gives 0.1, which
        // keeps offsets within -0.9 and 0.9 for road limits of -1 and 1.
        float h = controllerWidth / SafeWidth(c.RoadWidth);
        float lo = c.RoadMinOffset + h;
        float hi = c.RoadMaxOffset - h;
        if (o < lo)
            return lo;
        return o > hi ? hi : o;
    }

    // An empty road point has width 0; dividing by it would poison the offset with NaN.
    private static float SafeWidth(float width) => width > 1e-6f ? width : 1f;

    /// <summary>
    /// Dropping the subscribers stops a destroyed follower from keeping its listeners referenced.
    /// </summary>
    protected override void OnDestroy()
    {
        OnMoving = null;
        OnActiveRoadChanged = null;
        OnAllRoadFinished = null;
        OnActiveStateChanged = null;
        base.OnDestroy();
    }
}
