/*
 * Fails an xUnit assertion when floats, vectors or rotations differ by more than a tolerance, and
 * puts both values in the message. Vectors are compared by the length of their difference, so one
 * tolerance covers the components together. Angles and rotations are first reduced to their
 * smallest separation.
 */
using System.Numerics;

namespace Howlwood.Engine.Tests.Core;

/// <summary>Tolerant comparisons for float maths.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The cap at 1 keeps rounding from handing Acos a value above 1, which would give NaN and
        // fail the assertion even for equal rotations.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        float degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(degrees <= toleranceDegrees, $"expected {expected}, got {actual} ({degrees} degrees apart)");
    }

    /// <summary>Same angle modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // The remainder keeps the sign of the dividend: expected 359 and actual 1 give -358, which
        // the second branch lifts to 2.
        float difference = (actual - expected) % 360f;
        if (difference > 180f)
        {
            difference -= 360f;
        }
        else if (difference < -180f)
        {
            difference += 360f;
        }

        Assert.True(MathF.Abs(difference) <= tolerance, $"expected {expected} degrees, got {actual}");
    }
}
