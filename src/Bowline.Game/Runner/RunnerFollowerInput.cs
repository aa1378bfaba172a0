using System.Numerics;
using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>
/// Turns the pointer into the follower's move input: sideways from how far the pointer moved
/// since the last frame, in inches of screen; forward whenever the follower is active. Keys and
/// a stick (the input's steer axis) move a virtual pointer at a steady speed, so they steer as a
/// drag does. The player's steering sensitivity divides the radius.
/// </summary>
public class RunnerFollowerInput : Behaviour
{
    /// <summary>Used when the screen reports no density, so the input stays finite.</summary>
    public const float FallbackDpi = 96f;

    public RunnerFollowerBase? runnerFollower;
    public float inputRadiusInch = 2f;
    public bool autoActivate;

    /// <summary>Virtual pointer speed of a fully held steer key or stick, inches per second of game time.</summary>
    public float steerAxisInchesPerSecond = 6f;

    private Vector3 _preMousePosition;

    public bool IsActive { get; private set; }

    /// <summary>The pointer travel, in inches, that gives a full input of 1 after the player's sensitivity.</summary>
    public float EffectiveRadiusInch
    {
        get
        {
            float radius = inputRadiusInch > 1e-6f ? inputRadiusInch : 1e-6f;
            return radius / SteeringSettings.Of(World).Sensitivity;
        }
    }

    public void SetActiveState(bool isActive) => IsActive = isActive;

    protected override void Start()
    {
        if (autoActivate)
            IsActive = true;
    }

    protected override void Update()
    {
        Vector2 input = MouseMoveInput();
        if (runnerFollower == null)
            return;
        float x = Math.Clamp(input.X + SteerAxisInput(), -1f, 1f);
        runnerFollower.CurrentMoveInput = IsActive
            ? new Vector2(x, runnerFollower.IsActive ? 1f : 0f)
            : Vector2.Zero;
    }

    private Vector2 MouseMoveInput()
    {
        Engine.Input.InputState input = World.Input;
        Vector2 pointer = input.PointerPosition;
        if (input.PointerDown)
        {
            _preMousePosition = new Vector3(pointer, 0f);
            return Vector2.Zero;
        }

        if (!input.PointerHeld)
            return Vector2.Zero;

        Vector2 delta = pointer - new Vector2(_preMousePosition.X, _preMousePosition.Y);
        _preMousePosition = new Vector3(pointer, 0f);
        float len = delta.Length();
        if (len <= 1e-5f)
            return Vector2.Zero;
        Vector2 dir = delta / len;
        float dpi = World.Screen.Dpi > 0f ? World.Screen.Dpi : FallbackDpi;
        Vector2 value = dir * (len / dpi) / EffectiveRadiusInch;
        if (value.LengthSquared() > 1f)
            value = Vector2.Normalize(value);
        return value;
    }

    // The axis is a pointer moving at a steady speed: the same inches-over-radius rule as a drag,
    // on game time so a paused game does not steer.
    private float SteerAxisInput()
    {
        float axis = World.Input.SteerAxis;
        // The bound keys and buttons give full steer over the stick, as keys always did.
        float digital = ControlBindings.Of(World).DigitalSteer(World.Input);
        if (digital != 0f)
            axis = digital;
        if (!float.IsFinite(axis) || MathF.Abs(axis) <= 1e-4f)
            return 0f;
        float inches = Math.Clamp(axis, -1f, 1f) * steerAxisInchesPerSecond * World.Time.DeltaTime;
        return Math.Clamp(inches / EffectiveRadiusInch, -1f, 1f);
    }
}
