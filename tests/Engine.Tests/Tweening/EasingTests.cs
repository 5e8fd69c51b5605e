/*
 * Checks the easing curves behind the tweens as plain functions, with no host or frames.
 * Easing.Evaluate maps progress from 0 to 1 onto an eased value, either for an Ease or for an
 * AnimationCurve. Broad rules, such as exact ends and no jumps, run over the whole enum, while
 * known values and the optional shape arguments are tested per family.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is tested without editing a list.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Unusual shape arguments must not move the ends, and the comparison is exact.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, 3f, 0.2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3f, 0.2f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseIsContinuousInside(Ease ease)
    {
        // No jump bigger than a steep elastic swing between neighbouring samples.
        float previous = Easing.Evaluate(ease, 0.001f);
        for (int i = 2; i < 1000; i++)
        {
            float value = Easing.Evaluate(ease, i / 1000f);
            // With samples 0.001 apart, the limit of 0.05 allows a slope of up to 50.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps at {i / 1000f}: {previous} -> {value}");
            previous = value;
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutEasesPassHalfwayAtHalfTime(Ease ease)
    {
        MathAssert.Near(0.5f, Easing.Evaluate(ease, 0.5f));
    }

    /// <summary>
    /// Worked values: InExpo is 2^(10(t - 1)), so 0.5 gives 2^-5 = 0.03125 and 0.9 gives 2^-1 =
    /// 0.5. OutSine at a third is sin(30°) = 0.5. InBounce mirrors OutBounce, hence 1 - 0.765625 =
    /// 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void MidpointsFollowTheirFormula(Ease ease, float t, float expected)
    {
        MathAssert.Near(expected, Easing.Evaluate(ease, t));
    }

    [Fact]
    public void InExpoIsExactlyZeroAtTheStartThoughTheFormulaIsNot()
    {
        // The bare formula gives 2^-10, about 0.001, at zero, so the start must be handled apart
        // from it; NaN has to end up at 0 too.
        Assert.Equal(0f, Easing.Evaluate(Ease.InExpo, 0f));
        Assert.True(Easing.Evaluate(Ease.InExpo, 1e-6f) > 0f);
        Assert.Equal(0f, Easing.Evaluate(Ease.InExpo, float.NaN));
    }

    [Fact]
    public void BackEasesOvershootOnTheirSideAndMoreWithMoreOvershoot()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        // The third argument is the overshoot: 3 has to rise further past the end than the default
        // does.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f, 3f, 0f) > Easing.Evaluate(Ease.OutBack, 0.8f));

        // No overshoot at all with 0.
        for (int i = 1; i < 100; i++)
        {
            float value = Easing.Evaluate(Ease.OutBack, i / 100f, 0f, 0f);
            Assert.InRange(value, 0f, 1f);
        }
    }

    [Fact]
    public void ElasticEasesSwingPastTheEndAndPeriodZeroMeansTheDefault()
    {
        float highest = 0f;
        for (int i = 1; i < 100; i++)
        {
            highest = MathF.Max(highest, Easing.Evaluate(Ease.OutElastic, i / 100f));
            Assert.Equal(
                Easing.Evaluate(Ease.OutElastic, i / 100f, 1f, Easing.DefaultPeriod),
                Easing.Evaluate(Ease.OutElastic, i / 100f, 1f, 0f));
        }

        Assert.True(highest > 1.1f);
        // The argument that sets the overshoot of the Back eases also shapes the Elastic ones, so
        // 2 and 1 must differ.
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.2f, 2f, 0f) != Easing.Evaluate(Ease.OutElastic, 0.2f, 1f, 0f));
    }

    [Fact]
    public void CurveEaseSpansTheCurvesKeyTimes()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 1f);

        // Progress is stretched over the keys from 0 to 2: 0.5 reads the curve at time 1, giving
        // 0.5. Used directly as a time it would give 0.25.
        MathAssert.Near(0.5f, Easing.Evaluate(curve, 0.5f));
        MathAssert.Near(1f, Easing.Evaluate(curve, 1f));
    }
}
