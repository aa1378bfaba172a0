using System.Numerics;

namespace Bowline.Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target and is linked to its object.</summary>
public static class TransformTweenExtensions
{
    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration) => throw new NotImplementedException();

    public static Tweener TweenLocalRotation(this Transform t, Quaternion end, float duration) => throw new NotImplementedException();

    /// <summary>Turns the local rotation by Euler degrees (may pass 360; loops incrementally for spins).</summary>
    public static Tweener TweenLocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();

    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => throw new NotImplementedException();

    public static Tweener TweenScale(this Transform t, float end, float duration) => throw new NotImplementedException();

    /// <summary>Shakes the local position randomly by up to <paramref name="strength"/> and returns to the start.</summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10) => throw new NotImplementedException();

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public static Sequence TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) => throw new NotImplementedException();

    /// <summary>Scales up by <paramref name="punch"/> and springs back.</summary>
    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float duration) => throw new NotImplementedException();
}
