/*
 * Length comparisons, rotation about an axis and projection onto a segment for 3D vectors. The
 * comparisons work on squared lengths and keep no state. Rotate fills a shared static matrix and
 * reads it back within the same call, so nothing carries over between calls.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class Vector3Ext
{
    private const float DegreesToRadians = 0.017453292f;

    // Scratch for Rotate; main thread only, so one matrix serves every call.
    private static readonly float[,] rotationMatrix = new float[3, 3];

    /// <summary>Squared-length test: no square root on the hot paths.</summary>
    public static bool IsShorter(this Vector3 vector, float value) => vector.LengthSquared() < value * value;

    /// <summary>
    /// Squaring drops the sign of the limit, so pass zero or more; a length equal to the limit is
    /// neither shorter nor longer.
    /// </summary>
    public static bool IsLonger(this Vector3 vector, float value) => vector.LengthSquared() > value * value;

    public static bool IsShorter(this Vector3 vector, Vector3 other) => vector.LengthSquared() < other.LengthSquared();

    public static bool IsLonger(this Vector3 vector, Vector3 other) => vector.LengthSquared() > other.LengthSquared();

    /// <summary>The vector turned by <paramref name="angle"/> degrees about <paramref name="axis"/>, which callers pass as a unit vector.</summary>
    public static Vector3 Rotate(this Vector3 vector, float angle, Vector3 axis)
    {
        float radians = angle * DegreesToRadians;
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        float k = 1f - c;
        float x = axis.X;
        float y = axis.Y;
        float z = axis.Z;

        // Axis-angle rotation matrix, applied to a column vector. For 90 degrees about (0, 0, 1),
        // c is about 0 and s and k about 1, so (1, 0, 0) turns to about (0, 1, 0).
        float[,] m = rotationMatrix;
        m[0, 0] = c + (x * x * k);
        m[0, 1] = (x * y * k) - (s * z);
        m[0, 2] = (x * z * k) + (s * y);
        m[1, 0] = (x * y * k) + (s * z);
        m[1, 1] = c + (y * y * k);
        m[1, 2] = (y * z * k) - (s * x);
        m[2, 0] = (x * z * k) - (s * y);
        m[2, 1] = (y * z * k) + (s * x);
        m[2, 2] = c + (z * z * k);

        return new Vector3(
            (m[0, 0] * vector.X) + (m[0, 1] * vector.Y) + (m[0, 2] * vector.Z),
            (m[1, 0] * vector.X) + (m[1, 1] * vector.Y) + (m[1, 2] * vector.Z),
            (m[2, 0] * vector.X) + (m[2, 1] * vector.Y) + (m[2, 2] * vector.Z));
    }

    /// <summary>The point of the segment nearest the perpendicular foot, or the nearer end point.</summary>
    public static Vector3 ProjectOnLineSegment(this Vector3 sourcePosition, Vector3 lineSegmentPoint1, Vector3 lineSegmentPoint2)
    {
        Vector3 direction = lineSegmentPoint2 - lineSegmentPoint1;
        float lengthSquared = direction.LengthSquared();
        // When the end points practically coincide, the foot stays on the first one, which avoids
        // dividing by a length near zero.
        Vector3 foot = lineSegmentPoint1;
        if (lengthSquared >= Mathf.Epsilon)
        {
            // The fraction along the segment is not clamped: from (0, 0, 0) to (10, 0, 0), source
            // (12, 3, 0) gives 120 / 100 = 1.2 and a foot at (12, 0, 0), past the end.
            foot = lineSegmentPoint1 + (direction * (Vector3.Dot(sourcePosition - lineSegmentPoint1, direction) / lengthSquared));
        }

        // The foot lies on the segment's line, so being inside the box spanned by the end points
        // means being between them.
        Vector3 min = Vector3.Min(lineSegmentPoint1, lineSegmentPoint2);
        Vector3 max = Vector3.Max(lineSegmentPoint1, lineSegmentPoint2);
        if (foot.X >= min.X && foot.X <= max.X
            && foot.Y >= min.Y && foot.Y <= max.Y
            && foot.Z >= min.Z && foot.Z <= max.Z)
        {
            return foot;
        }

        float toFirst = Vector3.DistanceSquared(lineSegmentPoint1, sourcePosition);
        float toSecond = Vector3.DistanceSquared(lineSegmentPoint2, sourcePosition);
        // A tie goes to the second point.
        return toFirst < toSecond ? lineSegmentPoint1 : lineSegmentPoint2;
    }
}
