/*
 * Pins down scalar maths helpers: angle wrapping, stepping, interpolation, smoothing, rounding and
 * noise. Many tests are tables of inputs and worked results, compared either exactly or through
 * MathAssert. The smoothing and noise tests instead take many samples and check properties such as
 * bounds, steady progress and small jumps. State such as the damping velocity lives in locals, so
 * the tests do not depend on each other.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class MathfTests
{
    /// <summary>
    /// The result lies in (-180, 180], so targets 180 and -180 from 0 both give 180. From 350 to 10
    /// the raw difference -340 wraps to 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(10f, -10f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -181f, 179f)]
    [InlineData(720f, 0f, 0f)]
    public void DeltaAngleIsShortestSignedDifferenceInHalfOpenRange(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target));
    }

    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-0.000001f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void RepeatWrapsIntoHalfOpenRange(float t, float length, float expected)
    {
        float result = Mathf.Repeat(t, length);
        Assert.InRange(result, 0f, length);
        // InRange accepts both ends, so this excludes length itself. The row with -0.000001
        // depends on it: adding 360 to so small a negative rounds to exactly 360 in float, yet 0
        // is expected.
        Assert.True(result < length);
        MathAssert.Near(expected, result);
    }

    /// <summary>
    /// With length 2 the wave has period 4: 3 is on the way back and gives 1, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(-1f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float expected)
    {
        MathAssert.Near(expected, Mathf.PingPong(t, 2f));
    }

    [Fact]
    public void AngleHelpersTakeTheShortWayAroundZero()
    {
        MathAssert.SameAngle(0f, Mathf.LerpAngle(350f, 10f, 0.5f));
        // Near compares raw numbers, so a partial step must return 355, and a step of 30 over the
        // 20 degrees left must return 10, not 370.
        MathAssert.Near(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        MathAssert.Near(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, 0f, 1f, 4f)]
    public void MoveTowardsStepsWithoutPassingTarget(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    /// <summary>
    /// Equal ends give 0 where the plain formula would divide by zero. Reversed ends still work:
    /// (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerpIsClampedAndSafeForEqualEnds(float a, float b, float value, float expected)
    {
        MathAssert.Near(expected, Mathf.InverseLerp(a, b, value));
    }

    [Fact]
    public void LerpClampsButLerpUnclampedExtrapolates()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
    }

    [Fact]
    public void SmoothStepEasesAtBothEnds()
    {
        Assert.Equal(0f, Mathf.SmoothStep(0f, 10f, -1f));
        Assert.Equal(10f, Mathf.SmoothStep(0f, 10f, 2f));
        MathAssert.Near(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        // The curve lags behind a straight line near the start and runs ahead of it near the end;
        // a plain Lerp would fail both checks.
        Assert.True(Mathf.SmoothStep(0f, 1f, 0.05f) < 0.05f);
        Assert.True(Mathf.SmoothStep(0f, 1f, 0.95f) > 0.95f);
    }

    [Fact]
    public void SmoothDampReachesTargetWithoutOvershootAndRespectsMaxSpeed()
    {
        // 600 frames at this step simulate ten seconds. Covering 10 units at 4 per second takes at
        // least 2.5, which leaves time to settle within the final 0.001.
        const float dt = 1f / 60f;
        const float maxSpeed = 4f;
        float value = 0f;
        float velocity = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            float previous = value;
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, maxSpeed, dt);
            Assert.True(value <= 10f, $"overshot to {value} at frame {frame}");
            Assert.True(value >= previous);
            // The limit is 4 / 60, about 0.067 per frame; the extra 1e-4 absorbs float rounding.
            Assert.True(value - previous <= (maxSpeed * dt) + 1e-4f, $"moved {value - previous} in one frame");
        }

        MathAssert.Near(10f, value, 1e-3f);
    }

    [Fact]
    public void SmoothDampDoesNotMoveWhilePaused()
    {
        float velocity = 2f;
        // A zero time step must return the current value and leave the ref velocity as it was, so
        // motion resumes unchanged after a pause.
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(2f, velocity);
    }

    /// <summary>
    /// Unlike MathF.Sign, which returns 0 for 0, zero gives 1 here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, -1f)]
    public void SignTreatsZeroAsPositive(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 rounds to 2 but 3.5 to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(2.6f, 3, 2, 3)]
    [InlineData(-0.5f, 0, -1, 0)]
    public void IntegerRoundingHalvesToEven(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, Mathf.RoundToInt(value));
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    [Fact]
    public void ApproximatelyScalesWithMagnitude()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        // The accepted gap grows with the operands: about 0.05 passes at 100000, while 0.001 fails
        // at 1.
        Assert.True(Mathf.Approximately(100000f, 100000.05f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    [Fact]
    public void PerlinNoiseIsDeterministicBoundedAndVaried()
    {
        float min = 1f;
        float max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // Fractional steps put most samples between the integer lattice points, where the
                // noise is 0.5, and the offsets bring in negative coordinates.
                float x = (i * 0.137f) - 13f;
                float y = (j * 0.173f) - 17f;
                float value = Mathf.PerlinNoise(x, y);
                Assert.InRange(value, 0f, 1f);
                Assert.Equal(value, Mathf.PerlinNoise(x, y));
                min = MathF.Min(min, value);
                max = MathF.Max(max, value);
            }
        }

        Assert.True(max - min > 0.5f, $"noise only spans {min}..{max}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-12f, 250f)]
    public void PerlinNoiseIsHalfOnLatticeAndContinuous(float x, float y)
    {
        MathAssert.Near(0.5f, Mathf.PerlinNoise(x, y), 1e-6f);
        // Samples run from x + 0.003 to x + 0.993, and each is compared with a neighbour 0.001
        // away on both axes.
        for (int step = 0; step < 100; step++)
        {
            float px = x + (step * 0.01f) + 0.003f;
            float py = y + (step * 0.007f);
            float jump = MathF.Abs(Mathf.PerlinNoise(px, py) - Mathf.PerlinNoise(px + 0.001f, py + 0.001f));
            Assert.True(jump < 0.01f, $"noise jumped by {jump} near ({px}, {py})");
        }
    }
}
