/*
 * Checks AnimationCurve: evaluation between and beyond keys, tangents, key order under edits, and
 * freedom from allocation. The tests use curves from the factory methods or from explicit
 * keyframes and compare Evaluate with values worked out by hand. Keys stay sorted by time, so an
 * index returned by AddKey or MoveKey is the key's place after the edit.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class AnimationCurveTests
{
    /// <summary>
    /// The line rises 20 over 2 time units, so time 0.5 gives 10 + 0.5 * 10 = 15. Times before the
    /// first key or after the last take that key's value.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1.5f, 25f)]
    [InlineData(2f, 30f)]
    [InlineData(9f, 30f)]
    public void LinearIsStraightBetweenKeysAndClampedOutside(float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 10f, 2f, 30f);

        MathAssert.Near(expected, curve.Evaluate(time));
    }

    [Fact]
    public void EaseInOutIsFlatAtTheEndsAndHalfWayInTheMiddle()
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        MathAssert.Near(0.5f, curve.Evaluate(0.5f));
        // Flat ends put the curve below the diagonal near the start and above it near the end. For
        // the cubic 3t² - 2t³, time 0.05 gives 0.00725.
        Assert.True(curve.Evaluate(0.05f) < 0.05f);
        Assert.True(curve.Evaluate(0.95f) > 0.95f);
    }

    [Fact]
    public void HermiteSegmentsFollowTheKeyTangents()
    {
        // The third and fourth arguments are the slopes arriving at and leaving the key. The
        // second segment is 2 long, so a tangent not scaled by segment length would show up there.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 2f),
            new Keyframe(1f, 1f, -1f, 0.5f),
            new Keyframe(3f, 0f, 0f, 0f));

        const float h = 1e-3f;
        // Measures slopes by one-sided differences over h. Curvature shifts them a little, by
        // about 0.003 just before time 1, which the tolerance of 0.02 absorbs.
        MathAssert.Near(2f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 0.02f);
        MathAssert.Near(-1f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 0.02f);
        MathAssert.Near(0.5f, (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h, 0.02f);
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeysAreKeptInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));

        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(3, curve.AddKey(5f, 50f));
        // A key at a time already taken is refused with -1, and the old value stays: the curve
        // still gives 10 at time 1.
        Assert.Equal(-1, curve.AddKey(1f, 99f));

        Assert.Equal(new[] { 0f, 1f, 2f, 5f }, curve.Keys.Select(k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void MoveAndRemoveKeepOrder()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));

        // Moving the first key to time 3 puts it last, at index 2. Index 0 is then the key at time
        // 1, which the next line removes.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 3f)));
        curve.RemoveKey(0);

        Assert.Equal(new[] { 2f, 3f }, curve.Keys.Select(k => k.time));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));

        // The slopes of 5 must be ignored outside the key; extended to time 10 they would give 7 +
        // 9 * 5 = 52.
        var single = new AnimationCurve(new Keyframe(1f, 7f, 5f, 5f));
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(10f));
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        // An infinite leaving slope holds the first value through the whole segment, and the jump
        // to 5 comes exactly at the next key.
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, 0f, 0f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void EvaluateDoesNotAllocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f, 1f, 1f), new Keyframe(1f, 1f));
        // One call before measuring keeps first-call costs out of the count.
        float sum = curve.Evaluate(0.25f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Times run from 0 to about 1.3, so both segments and the clamped stretch past the
            // last key are covered.
            sum += curve.Evaluate(i * 0.0013f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }
}
