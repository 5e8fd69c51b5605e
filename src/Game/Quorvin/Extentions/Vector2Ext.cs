/*
 * Rotates 2D vectors about the origin by an angle in degrees.
 */
using System.Numerics;

namespace Howlwood.Game.Quorvin;

public static class Vector2Ext
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Counter-clockwise for positive degrees when y points up.</summary>
    public static Vector2 Rotate(this Vector2 source, float angle)
    {
        float radians = angle * DegreesToRadians;
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        // At 90 degrees c is about 0 and s is 1, so (1, 0) becomes about (0, 1).
        return new Vector2((source.X * c) - (source.Y * s), (source.X * s) + (source.Y * c));
    }
}
