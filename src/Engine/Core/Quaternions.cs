using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// Rotation helpers in the game's frame (y up, z forward, left-handed, degrees). Euler angles apply
/// roll about z first, then pitch about x, then yaw about y; positive yaw turns right seen from
/// above, positive pitch turns forward downward.
/// </summary>
public static class Quaternions
{
    private const double RadToDeg = 180.0 / Math.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles of a rotation, each in [0, 360); roll is 0 when pitch is at +-90.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        double x = q.X;
        double y = q.Y;
        double z = q.Z;
        double w = q.W;

        // Images of the forward, right and up axes, expanded from the rotation matrix.
        double forwardX = 2.0 * ((x * z) + (w * y));
        double forwardY = 2.0 * ((y * z) - (w * x));
        double forwardZ = 1.0 - (2.0 * ((x * x) + (y * y)));
        double rightY = 2.0 * ((x * y) + (w * z));
        double upY = 1.0 - (2.0 * ((x * x) + (z * z)));

        double pitch = Math.Asin(Math.Clamp(-forwardY, -1.0, 1.0));
        double yaw;
        double roll;
        if (Math.Abs(forwardY) < 0.9999995)
        {
            yaw = Math.Atan2(forwardX, forwardZ);
            roll = Math.Atan2(rightY, upY);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, so fold it all into yaw.
            double rightX = 1.0 - (2.0 * ((y * y) + (z * z)));
            double rightZ = 2.0 * ((x * z) - (w * y));
            yaw = Math.Atan2(-rightZ, rightX);
            roll = 0.0;
        }

        return new Vector3(WrapDegrees(pitch * RadToDeg), WrapDegrees(yaw * RadToDeg), WrapDegrees(roll * RadToDeg));
    }

    /// <summary>
    /// The rotation that maps forward (0, 0, 1) onto <paramref name="forward"/> with its up as close
    /// to <paramref name="up"/> as possible. Identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = VectorMath.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength <= VectorMath.ZeroLength)
        {
            // Up is parallel to forward (or zero): any roll will do, take the shortest arc.
            return FromToRotation(VectorMath.Forward, f);
        }

        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(f, right);

        // Rows are the images of x, y and z (System.Numerics multiplies row vectors).
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, VectorMath.Up);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = VectorMath.SafeNormalize(from);
        Vector3 b = VectorMath.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (dot <= -1f + 1e-6f)
        {
            // Opposite: half a turn about any axis perpendicular to both.
            Vector3 axis = VectorMath.AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }

        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The angle in degrees needed to turn one rotation into the other.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        if (dot >= 1f - 1e-7f)
        {
            return 0f;
        }

        return 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle)
        {
            return to;
        }

        if (maxDegreesDelta <= 0f)
        {
            return from;
        }

        return Quaternion.Slerp(from, to, maxDegreesDelta / angle);
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = VectorMath.SafeNormalize(axis);
        if (unit == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised linear interpolation with t clamped to [0, 1]; cheaper than Slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathf.Clamp01(t));

    private static float WrapDegrees(double degrees)
    {
        double wrapped = degrees % 360.0;
        if (wrapped < 0.0)
        {
            wrapped += 360.0;
        }

        // Adding zero turns -0 into 0.
        float result = (float)(wrapped + 0.0);
        return result >= 360f ? 0f : result;
    }
}
