using System.Numerics;
using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>
/// Turns the pointer into the follower's move input: sideways from how far the pointer moved
/// since the last frame, in inches of screen; forward whenever the follower is active.
/// </summary>
public class RunnerFollowerInput : Behaviour
{
    /// <summary>Used when the screen reports no density, so the input stays finite.</summary>
    public const float FallbackDpi = 96f;

    public RunnerFollowerBase? runnerFollower;
    public float inputRadiusInch = 2f;
    public bool autoActivate;

    private Vector3 _preMousePosition;

    public bool IsActive { get; private set; }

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
        runnerFollower.CurrentMoveInput = IsActive
            ? new Vector2(input.X, runnerFollower.IsActive ? 1f : 0f)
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
        float len = delta.Length();
        Vector2 dir = len > 1e-5f ? delta / len : Vector2.Zero;
        float dpi = World.Screen.Dpi > 0f ? World.Screen.Dpi : FallbackDpi;
        float radius = inputRadiusInch > 1e-6f ? inputRadiusInch : 1e-6f;
        Vector2 value = dir * (len / dpi) / radius;
        if (value.LengthSquared() > 1f)
            value = Vector2.Normalize(value);
        _preMousePosition = new Vector3(pointer, 0f);
        return value;
    }
}
