/*
 * Checks the easing functions by value: exact ends for each member of the enum, known values in
 * between, and the overshoot of the Back family. The input is a fraction of the duration, and the
 * output may leave the range 0 to 1 only between the ends.
 */
using Bowline.Engine.Tweening;

namespace Bowline.Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// Reads the members from the enum itself, so an ease added later is tested at its ends without
    /// a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseIsExactAtBothEnds(Ease ease)
    {
        // Compared without tolerance, because a tween has to land exactly on its end value. Inputs
        // outside 0 to 1 are clamped, so -0.5 gives 0 and 1.5 gives 1.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void EaseValuesInBetween(Ease ease, float t, float expected)
    {
        // Out curves mirror the In curves: OutBack at 0.5 is 1 + 0.0876975. InOutQuad at 0.25 is 2
        // * 0.25 * 0.25 = 0.125, and Unset gives the same 0.75 as OutQuad.
        float v = EaseCurves.Evaluate(ease, t);
        if (t == 0.5f && expected == 0.5f)
            Assert.Equal(0.5f, v); // In-out curves cross the middle exactly.
        else
            Assert.Equal(expected, v, 5);
    }

    [Theory]
    [InlineData(Ease.InBack, 0.2f)]
    [InlineData(Ease.InOutBack, 0.1f)]
    public void BackEasesDipBelowTheStart(Ease ease, float t) => Assert.True(EaseCurves.Evaluate(ease, t) < 0f);

    [Theory]
    [InlineData(Ease.OutBack, 0.8f)]
    [InlineData(Ease.InOutBack, 0.9f)]
    public void BackEasesOvershootTheEnd(Ease ease, float t) => Assert.True(EaseCurves.Evaluate(ease, t) > 1f);
}
