using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// Vector3 helpers in the game's frame: y up, x right, z forward, left-handed, angles in degrees
/// unless a parameter says radians.
/// </summary>
public static class VectorMath
{
    /// <summary>Lengths at or below this count as zero.</summary>
    public const float ZeroLength = 0.00001f;

    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    public static readonly Vector3 Back = new(0f, 0f, -1f);

    public static readonly Vector3 Right = new(1f, 0f, 0f);

    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    public static readonly Vector3 Up = new(0f, 1f, 0f);

    public static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>The unit vector along <paramref name="value"/>, or zero when it is (almost) zero.</summary>
    public static Vector3 SafeNormalize(Vector3 value)
    {
        float length = value.Length();
        if (length <= ZeroLength)
        {
            return Vector3.Zero;
        }

        return value / length;
    }

    /// <summary>The unsigned angle between two directions in degrees, 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15)
        {
            return 0f;
        }

        double cosine = Math.Clamp(Vector3.Dot(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cosine) * (180.0 / Math.PI));
    }

    /// <summary>
    /// The angle from one direction to another about <paramref name="axis"/>, in (-180, 180]:
    /// positive is clockwise looking down the axis, so about up, forward to right is +90.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -unsigned : unsigned;
    }

    /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < ZeroLength * ZeroLength)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>The part of <paramref name="vector"/> lying in the plane through the origin with this normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 difference = target - current;
        float distanceSquared = difference.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (difference / MathF.Sqrt(distanceSquared) * maxDistanceDelta);
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxRadiansDelta"/> and moves its length toward the target's by at most
    /// <paramref name="maxMagnitudeDelta"/>. Falls back to <see cref="MoveTowards"/> when either is zero.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength <= ZeroLength || targetLength <= ZeroLength)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        Vector3 from = current / currentLength;
        Vector3 to = target / targetLength;
        float length = Mathf.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);

        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadiansDelta)
        {
            return to * length;
        }

        // A negative delta turns away, but never past the opposite direction.
        float step = MathF.Max(maxRadiansDelta, angle - MathF.PI);
        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = AnyPerpendicular(from);
        }

        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), step);
        return Vector3.Normalize(Vector3.Transform(from, turn)) * length;
    }

    /// <summary>
    /// Vector form of <see cref="Mathf.SmoothDamp"/>: approaches target without overshooting;
    /// the speed is limited to <paramref name="maxSpeed"/>. Nothing moves when deltaTime is zero.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 clampedTarget = current - change;

        Vector3 temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        Vector3 output = clampedTarget + ((change + temp) * decay);

        // Stop exactly on target instead of overshooting it.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float lengthSquared = vector.LengthSquared();
        if (lengthSquared > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(lengthSquared));
        }

        return vector;
    }

    /// <summary>The vector rotated by the rotation.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    /// <summary>Some unit vector perpendicular to a unit vector.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 unit)
    {
        Vector3 other = MathF.Abs(unit.X) < 0.9f ? Right : Up;
        return Vector3.Normalize(Vector3.Cross(unit, other));
    }
}
