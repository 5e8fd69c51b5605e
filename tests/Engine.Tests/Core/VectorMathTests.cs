/*
 * Tests the vector helpers in VectorMath with cases small enough to work out by hand. Beside the
 * ordinary results they pin the edge cases: zero and tiny vectors, opposite directions, and steps
 * longer than the remaining distance. Where a value must come back unchanged or land on its
 * target, the comparison is exact; elsewhere it allows for rounding.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class VectorMathTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(-1f, 0f, -1f, -135f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void SignedAngleAboutUpIsPositiveTurningRight(float x, float y, float z, float expected)
    {
        // Measured from forward, +Z, toward the vector: +X gives 90 and -X gives -90. Straight
        // back could be either sign and must come out as +180.
        MathAssert.Near(expected, VectorMath.SignedAngle(VectorMath.Forward, new Vector3(x, y, z), VectorMath.Up), 1e-3f);
    }

    [Fact]
    public void AngleIsUnsignedAndZeroForZeroVectors()
    {
        MathAssert.Near(45f, VectorMath.Angle(new Vector3(1f, 0f, 0f), new Vector3(3f, 3f, 0f)), 1e-3f);
        MathAssert.Near(180f, VectorMath.Angle(new Vector3(0f, 2f, 0f), new Vector3(0f, -0.5f, 0f)), 1e-3f);
        // A zero vector has no direction; the answer must be 0, not NaN from a division by zero
        // length.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, VectorMath.Up));
    }

    [Fact]
    public void ProjectAndProjectOnPlaneSplitAVector()
    {
        Vector3 v = new(3f, 4f, -2f);
        // Deliberately not of unit length: the projection must divide by the squared length. The
        // dot product is 8, 8 / 4 = 2, and twice the normal is (0, 4, 0).
        Vector3 normal = new(0f, 2f, 0f);

        Vector3 along = VectorMath.Project(v, normal);
        Vector3 across = VectorMath.ProjectOnPlane(v, normal);

        MathAssert.Near(new Vector3(0f, 4f, 0f), along);
        MathAssert.Near(new Vector3(3f, 0f, -2f), across);
        MathAssert.Near(v, along + across);
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
    }

    [Theory]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void SafeNormalizeGivesZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez)
    {
        // A length of 0.000001 already counts as zero. Plain normalizing would turn it into (1, 0,
        // 0), and the zero vector into NaN.
        MathAssert.Near(new Vector3(ex, ey, ez), VectorMath.SafeNormalize(new Vector3(x, y, z)), 1e-6f);
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        MathAssert.Near(new Vector3(0f, 0f, 2f), VectorMath.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        Assert.Equal(new Vector3(1f, 1f, 0f), VectorMath.ClampMagnitude(new Vector3(1f, 1f, 0f), 2f));
    }

    [Fact]
    public void MoveTowardsStopsOnTarget()
    {
        MathAssert.Near(new Vector3(0f, 0f, 1f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 5f), 1f));
        // Only 0.5 is left and the step is 1, so the result is exactly the target and not past it.
        Assert.Equal(new Vector3(0f, 0f, 5f), VectorMath.MoveTowards(new Vector3(0f, 0f, 4.5f), new Vector3(0f, 0f, 5f), 1f));
    }

    [Fact]
    public void RotateTowardsLimitsTurnAndLength()
    {
        Vector3 current = new(0f, 0f, 2f);
        Vector3 target = new(5f, 0f, 0f);

        // Turn and length are limited separately: 30 of the 90 degrees between the vectors, and 1
        // of the 3 units between the lengths 2 and 5, which gives length 3.
        Vector3 result = VectorMath.RotateTowards(current, target, 30f * Mathf.Deg2Rad, 1f);

        MathAssert.Near(30f, VectorMath.Angle(current, result), 1e-2f);
        MathAssert.Near(3f, result.Length());
        Assert.True(result.X > 0f);
        MathAssert.Near(target, VectorMath.RotateTowards(current, target, MathF.PI, 10f));
    }

    [Fact]
    public void RotateTowardsHandlesOppositeVectors()
    {
        // The cross product of opposite vectors is zero and names no axis to turn about. Which
        // axis is taken is left open: only angle and length are checked.
        Vector3 result = VectorMath.RotateTowards(VectorMath.Forward, VectorMath.Back, 90f * Mathf.Deg2Rad, 0f);

        MathAssert.Near(90f, VectorMath.Angle(VectorMath.Forward, result), 1e-2f);
        MathAssert.Near(1f, result.Length());
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        Vector3 target = new(4f, -2f, 6f);
        Vector3 value = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        for (int frame = 0; frame < 600; frame++)
        {
            // The velocity is carried from frame to frame through the ref argument. 600 frames of
            // 1/60 make 10 seconds, forty times the smooth time.
            value = VectorMath.SmoothDamp(value, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            // What remains points along the target until the value passes it; then the dot product
            // turns negative.
            Assert.True(Vector3.Dot(target - value, target) >= -1e-4f, $"overshot to {value}");
        }

        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void RotateAppliesTheRotation()
    {
        MathAssert.Near(VectorMath.Right, VectorMath.Rotate(Quaternions.Euler(0f, 90f, 0f), VectorMath.Forward));
    }
}
