using System.Numerics;

namespace Bowline.Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target and is linked to its object.</summary>
public static class TransformTweenExtensions
{
    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration) =>
        Bind(Tweens(t).To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Bind(Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration) =>
        Bind(Tweens(t).To(() => t.Rotation, q => t.Rotation = q, end, duration), t);

    public static Tweener TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Bind(Tweens(t).To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration), t);

    /// <summary>Turns the local rotation by Euler degrees (may pass 360; loops incrementally for spins).</summary>
    public static Tweener TweenLocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Bind(Tweens(t).RotateBy(() => t.LocalRotation, q => t.LocalRotation = q, eulerDegrees, duration), t);

    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) =>
        Bind(Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    public static Tweener TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Shakes the local position randomly by up to <paramref name="strength"/> and returns to the start.</summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10) =>
        Bind(Tweens(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato), t);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public static Sequence TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration)
    {
        TweenManager m = Tweens(t);
        int arcs = Math.Max(1, jumps);
        float startY = 0f;

        // The ground move owns x and z and notes the start height; the arcs own y on top of it.
        Tweener ground = m.To(
            () =>
            {
                Vector3 p = t.Position;
                startY = p.Y;
                return p;
            },
            v => t.Position = new Vector3(v.X, t.Position.Y, v.Z),
            end,
            duration);
        ground.SetEase(Ease.Linear);

        Tweener height = m.To(
            () => 0f,
            p =>
            {
                float y;
                if (p >= 1f)
                {
                    y = end.Y;
                }
                else
                {
                    float phase = p * arcs;
                    float f = phase - MathF.Floor(phase);
                    y = startY + (end.Y - startY) * p + power * 4f * f * (1f - f);
                }

                Vector3 q = t.Position;
                t.Position = new Vector3(q.X, y, q.Z);
            },
            1f,
            duration);
        height.SetEase(Ease.Linear);

        Bind(ground, t);
        Bind(height, t);
        Sequence s = m.Sequence().Append(ground).Join(height);
        Bind(s, t);
        return s;
    }

    /// <summary>Scales up by <paramref name="punch"/> and springs back.</summary>
    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float duration) =>
        Bind(Tweens(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration), t);

    private static TweenManager Tweens(Transform t) => t.GameObject.World.Tweens;

    private static T Bind<T>(T tween, Transform t) where T : Tween
    {
        tween.SetTarget(t);
        tween.SetLink(t.GameObject);
        return tween;
    }
}
