using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Rotations that callers multiply onto an orientation to turn it a limited step.</summary>
public static class QuaternionUtils
{
    /// <summary>The turn from startDir toward endDir by at most rotAngle degrees.</summary>
    public static Quaternion GetRotation(Vector3 startDir, Vector3 endDir, float rotAngle)
    {
        if (rotAngle <= 0f)
        {
            return Quaternion.Identity;
        }

        Vector3 start = VectorMath.SafeNormalize(startDir);
        Vector3 end = VectorMath.SafeNormalize(endDir);
        if (Vector3.Dot(start, end).NearlyEqual(1f))
        {
            return Quaternion.Identity;
        }

        return LimitedTurn(start, end, rotAngle);
    }

    /// <summary>As the other overload; rotAxis decides the turn when the directions are opposite.</summary>
    public static Quaternion GetRotation(Vector3 startDir, Vector3 endDir, float rotAngle, Vector3 rotAxis)
    {
        if (rotAngle <= 0f)
        {
            return Quaternion.Identity;
        }

        Vector3 start = VectorMath.SafeNormalize(startDir);
        Vector3 end = VectorMath.SafeNormalize(endDir);
        float dot = Vector3.Dot(start, end);
        if (dot.NearlyEqual(1f))
        {
            return Quaternion.Identity;
        }

        if (dot.NearlyEqual(-1f))
        {
            float angle = Mathf.Clamp(rotAngle, 0f, 180f);
            if (angle.NearlyEqual(180f))
            {
                return Quaternions.LookRotation(-start, rotAxis);
            }

            return Quaternions.FromToRotation(start, start.Rotate(angle, rotAxis));
        }

        return LimitedTurn(start, end, rotAngle);
    }

    private static Quaternion LimitedTurn(Vector3 start, Vector3 end, float rotAngle)
    {
        if (rotAngle < 180f)
        {
            end = VectorMath.RotateTowards(start, end, rotAngle * Mathf.Deg2Rad, 0f);
        }

        return Quaternions.FromToRotation(start, end);
    }
}
