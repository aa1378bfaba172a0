using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// The press feel shared by the game's buttons and toggles: ease to 92 % while pressed, back to
/// full size when released. Real frame time, so the pause screen's buttons still move.
/// </summary>
public sealed class PressScaleAnimator
{
    public const float PressScaleFactor = 0.92f;

    private SelectionState _lastState = (SelectionState)(-1);

    public Vector3 OriginalScale { get; private set; } = Vector3.One;

    public float TargetScaleFactor { get; private set; } = 1f;

    public float CurrentScaleFactor { get; private set; } = 1f;

    public void Remember(Transform transform) => OriginalScale = transform.LocalScale;

    /// <summary>Returns true when the state changed this call.</summary>
    public bool Observe(SelectionState state, bool instant, Transform transform)
    {
        if (state == _lastState)
            return false;
        _lastState = state;
        TargetScaleFactor = state == SelectionState.Pressed ? PressScaleFactor : 1f;
        if (instant)
        {
            CurrentScaleFactor = TargetScaleFactor;
            transform.LocalScale = OriginalScale * CurrentScaleFactor;
        }

        return true;
    }

    public void Step(float dt, Transform transform)
    {
        CurrentScaleFactor += (TargetScaleFactor - CurrentScaleFactor) * Mathf.Clamp01(dt * 20f);
        transform.LocalScale = OriginalScale * CurrentScaleFactor;
    }
}
