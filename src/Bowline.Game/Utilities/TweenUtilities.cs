using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Tweening;

namespace Bowline.Game.Utilities;

/// <summary>Tween shortcuts shared by the UI.</summary>
public static class TweenUtilities
{
    /// <summary>
    /// The attention wiggle of a rewarded button: wait, grow, shake about z, shrink, wait; loops
    /// forever, survives completion, and is returned paused for the caller to play.
    /// </summary>
    public static Sequence? CreateRewardedButtonSequence(Transform? rectTransform)
    {
        if (rectTransform == null)
            return null;

        Sequence sequence = rectTransform.GameObject.World.Tweens.Sequence();
        sequence.AppendInterval(1f);
        sequence.Append(rectTransform.TweenScale(1.1f, 0.25f));
        sequence.Append(rectTransform.TweenLocalRotation(Quat.Euler(0f, 0f, -8f), 0.05f));
        sequence.Append(rectTransform.TweenLocalRotation(Quat.Euler(0f, 0f, 8f), 0.1f));
        sequence.Append(rectTransform.TweenLocalRotation(Quat.Euler(0f, 0f, -8f), 0.1f));
        sequence.Append(rectTransform.TweenLocalRotation(Quat.Euler(0f, 0f, 8f), 0.1f));
        sequence.Append(rectTransform.TweenLocalRotation(Quat.Euler(0f, 0f, 0f), 0.05f));
        sequence.Append(rectTransform.TweenScale(1f, 0.25f));
        sequence.AppendInterval(1f);
        sequence.SetLoops(-1);
        sequence.SetAutoKill(false);
        sequence.Pause();
        return sequence;
    }

    public static bool IsActiveAndPlaying(Tween? tween) => tween != null && tween.IsActive && tween.IsPlaying;
}
