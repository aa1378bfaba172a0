using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tweening;

/// <summary>Creates tweens in the world current on this thread.</summary>
public static class Tweens
{
    private static TweenManager M => (World.Current ?? throw new InvalidOperationException("No current world.")).Tweens;

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Sequence Sequence() => M.Sequence();

    /// <summary>Calls back after <paramref name="delay"/> seconds; real time unless <paramref name="ignoreTimeScale"/> is false.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) => M.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>Kills every tween with this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static int Complete(object target) => M.Complete(target);

    public static bool IsTweening(object target) => M.IsTweening(target);
}
