/*
 * Maps linear progress to eased progress through one stateless function, so a result depends only
 * on the ease and the progress passed in. Evaluate settles both ends first, then picks a formula
 * by ease. The in-out curves join two pieces at 0.5, and some curves raise to whole powers through
 * a small multiplication loop.
 */
namespace Bowline.Engine.Tweening;

/// <summary>The easing curves: progress 0..1 in, eased progress out (Back curves overshoot).</summary>
public static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Eased progress; exactly 0 at 0 and 1 at 1. <see cref="Ease.Unset"/> reads as OutQuad.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Settling the ends before the formulas keeps float rounding from leaving a tween just off
        // its end value, and clamps progress outside the range.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return t == 0.5f ? 0.5f : -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.Unset:
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first: at 0.75 the base is 0.5, giving 1 - 0.25 / 2
                // = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    // u runs from -1 up to 0, so the square term lifts the curve past 1 before it
                    // lands: about 1.088 at 0.5.
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }

            case Ease.InOutBack:
                {
                    const float c = BackOvershoot * 1.525f;
                    if (t < 0.5f)
                    {
                        float a = 2f * t;
                        return a * a * ((c + 1f) * a - c) / 2f;
                    }

                    float b = 2f * t - 2f;
                    return (b * b * ((c + 1f) * b + c) + 2f) / 2f;
                }

            default:
                return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1, because r starts as v; n = 3 multiplies twice.
    /// </summary>
    private static float Pow(float v, int n)
    {
        float r = v;
        for (int i = 1; i < n; i++)
            r *= v;
        return r;
    }
}
