/*
 * Checks how tweens play over time: easing, delay, loops, callback order, restarting, and
 * interpolation of several value types. A test starts a tween on value or on a captured local,
 * advances whole frames through Step and compares the result with a figure worked out by hand.
 * Results that land on a tween's end are compared exactly, while some halfway values go through
 * MathAssert with a tolerance. The host field has to exist before a tween is made, and Dispose
 * releases it after the test.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public class TweenPlaybackTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A binary fraction, so sums of frames land exactly on the tween ends.
    private const float Dt = 0.125f;

    private readonly List<string> trace = new();
    private float value;

    /// <summary>
    /// Halfway through, a quadratic ease-in gives 0.5 * 0.5 = 0.25 of the range, so 2.5 of 10. The
    /// end is compared without tolerance because the tween must finish on the very end value.
    /// </summary>
    [Fact]
    public void ValueFollowsTheEaseAndEndsExactlyOnTheEndValue()
    {
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.InQuad);

        Step(4);
        MathAssert.Near(2.5f, value);
        Assert.Equal(0.5f, tween.Elapsed);
        Assert.Equal(1f, tween.Duration);

        Step(4);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Quadratic ease-out at half time is 1 - 0.5 * 0.5 = 0.75, where a linear tween would give
    /// 0.5.
    /// </summary>
    [Fact]
    public void DefaultEaseIsQuadraticOut()
    {
        Tweens.Float(0f, 1f, 1f, v => value = v);

        Step(4);

        MathAssert.Near(0.75f, value);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheGetterIsReadWhenTheDelayEnds()
    {
        value = 1f;
        Tweens.To(() => value, v => value = v, 3f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .OnStart(() => trace.Add("start"));

        Step(3);
        // Changed while the delay still runs, to show when the getter is read. A start taken at
        // creation would be 1 and give 2 at the halfway check below, not 2.5.
        value = 2f;
        Assert.Empty(trace);

        // The frame that ends the delay already plays what is left of it.
        Step(1);
        Assert.Equal(new[] { "start" }, trace);
        Assert.Equal(2f, value);

        Step(4);
        MathAssert.Near(2.5f, value);
        Step(4);
        Assert.Equal(3f, value);
        Assert.Equal(new[] { "start" }, trace);
    }

    /// <summary>
    /// A loop of 0.5 seconds takes four frames. Yoyo ends at the start after an even number of
    /// loops and at the end after an odd one, while Incremental carries the range on: 3 * 10 = 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void LoopsEndWhereTheirTypeSays(LoopType loopType, int loops, float expectedEnd)
    {
        int steps = 0;
        int completes = 0;
        Tweens.Float(0f, 10f, 0.5f, v => value = v)
            .SetEase(Ease.Linear)
            .SetLoops(loops, loopType)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);

        Step(4 * loops);

        Assert.Equal(expectedEnd, value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void YoyoPlaysTheSecondLoopBackwards()
    {
        Tweens.Float(0f, 8f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // Four frames finish the first loop at 8. The fifth is a quarter of the way back, so 8 - 2
        // = 6.
        Step(5);

        Assert.Equal(6f, value);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        int steps = 0;
        var tween = Tweens.Float(0f, 1f, 0.25f, v => value = v)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .OnStepComplete(() => steps++)
            .OnComplete(() => trace.Add("complete"));

        // Forty frames are 5 seconds, which is 20 loops of 0.25.
        Step(40);

        Assert.Equal(20, steps);
        Assert.True(tween.IsPlaying);
        Assert.Empty(trace);
    }

    [Fact]
    public void LongFrameCrossesSeveralLoopsAndStopsAtTheLast()
    {
        int steps = 0;
        Tweens.Float(0f, 1f, 0.05f, v => value = v).SetLoops(4).OnStepComplete(() => steps++);

        // The frame is long enough for six loops of 0.05. The tween reports its four and drops the
        // remaining time.
        Step(1, 0.3f);

        Assert.Equal(4, steps);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void CallbacksComeInOrderOncePerEvent()
    {
        Tweens.Float(0f, 1f, 0.25f, v => value = v)
            .OnStart(() => trace.Add("start"))
            .OnStepComplete(() => trace.Add("step"))
            .OnComplete(() => trace.Add("complete"))
            .OnKill(() => trace.Add("kill"));

        // Two frames finish the tween. The other two would expose a callback that fires again
        // after the end.
        Step(4);

        Assert.Equal(new[] { "start", "step", "complete", "kill" }, trace);
    }

    /// <summary>
    /// With no duration there is no fraction of time to compute, so the first step has to write the
    /// end value directly and complete once.
    /// </summary>
    [Fact]
    public void ZeroDurationTweenCompletesOnItsFirstStep()
    {
        Tweens.Float(0f, 5f, 0f, v => value = v).OnComplete(() => trace.Add("complete"));

        Step(1);

        Assert.Equal(5f, value);
        Assert.Equal(new[] { "complete" }, trace);
    }

    [Fact]
    public void KeptTweenRestartsWithItsDelayAndRewindsPaused()
    {
        var tween = Tweens.Float(0f, 4f, 0.5f, v => value = v)
            .SetEase(Ease.Linear)
            .SetDelay(0.25f)
            .SetAutoKill(false);

        // Two frames of delay and four of play, exactly to the end.
        Step(6);
        Assert.Equal(4f, value);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        Assert.Equal(0f, value);
        // The restart has already put back the start value. These two frames use up the delay
        // again, and the next two play half of the range, giving 2.
        Step(2);
        Assert.Equal(0f, value);
        Step(2);
        Assert.Equal(2f, value);

        tween.Rewind();
        // Eight frames would cover the delay and the whole tween, so an unchanged value shows that
        // Rewind also pauses.
        Step(8);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void RelativeAndFromStartWhereAsked()
    {
        value = 5f;
        // A relative end is added to the start: 5 + 2 = 7.
        Tweens.To(() => value, v => value = v, 2f, 0.25f).SetRelative();
        float other = 0f;
        // From replaces the getter's 0 as the start. The tween runs from 3 down to 1 and is at 2
        // after one of its two frames.
        Tweens.To(() => other, v => other = v, 1f, 0.25f).SetEase(Ease.Linear).From(3f);

        Step(1);
        MathAssert.Near(2f, other);
        Step(1);

        Assert.Equal(7f, value);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void WholeNumberTweenCountsUpThroughRoundedSteps()
    {
        var seen = new List<int>();
        int count = 10;
        // Four frames over a range of 4 move one whole number each. The list also shows that the
        // setter runs once per frame and not for the start value.
        Tweens.To(() => count, v => { count = v; seen.Add(v); }, 14, 0.5f).SetEase(Ease.Linear);

        Step(4);

        Assert.Equal(new[] { 11, 12, 13, 14 }, seen);
    }

    [Fact]
    public void VectorColourAndRotationTweensInterpolateEveryComponent()
    {
        var position = System.Numerics.Vector2.Zero;
        Color colour = Color.White;
        var rotation = System.Numerics.Quaternion.Identity;
        Tweens.To(() => position, v => position = v, new System.Numerics.Vector2(4f, -2f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => colour, v => colour = v, Color.Clear, 1f).SetEase(Ease.Linear);
        Tweens.To(() => rotation, v => rotation = v, Quaternions.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);

        // Half of each one second tween. The rotation is checked as an angle, 45 of 90 degrees,
        // through a comparison of rotations instead of raw components.
        Step(4);

        MathAssert.Near(new System.Numerics.Vector2(2f, -1f), position);
        MathAssert.Near(0.5f, colour.r);
        MathAssert.Near(0.5f, colour.a);
        MathAssert.SameRotation(Quaternions.Euler(0f, 45f, 0f), rotation);
    }

    private static void Step(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }
}
