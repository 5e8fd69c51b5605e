/*
 * Reduces angles in degrees to an equivalent turn, the shortest one or one from the other side of
 * zero, with vectors handled per component.
 */
using System.Numerics;

namespace Howlwood.Game.Quorvin;

public static class EulerUtils
{
    /// <summary>The same angle in [−180, 180]; ±180 keep their sign.</summary>
    public static float ToLowestAngle(float angle)
    {
        float remainder = angle % 360f;
        // For 270 this is -90, which wins; at 180 both sizes tie and the remainder stays.
        float alternative = remainder > 0f ? remainder - 360f : remainder + 360f;
        return MathF.Abs(alternative) < MathF.Abs(remainder) ? alternative : remainder;
    }

    public static Vector3 ToLowestEuler(Vector3 euler)
    {
        return new Vector3(ToLowestAngle(euler.X), ToLowestAngle(euler.Y), ToLowestAngle(euler.Z));
    }

    public static Vector3 ToLowestEuler(Vector2 euler)
    {
        return new Vector3(ToLowestAngle(euler.X), ToLowestAngle(euler.Y), 0f);
    }

    /// <summary>The same direction with the other sign; 0 gives 360.</summary>
    public static float InvertAngle(float angle)
    {
        // 90 gives -270.
        return angle > 0f ? angle - 360f : angle + 360f;
    }
}
