/*
 * Turns a level into a vector by passing X and Y separately through FloatPBI.Calculate; GetValue
 * supplies the stored endpoints and the shared limit to the static Calculate.
 */
using System.Numerics;

namespace Howlwood.Game.Quorvin;

/// <summary>Two floats interpolated by level as <see cref="FloatPBI"/> does, never extrapolated.</summary>
public sealed class Vector2PBI
{
    /// <summary>
    /// Read afresh by GetValue, so a changed endpoint counts from the next call.
    /// </summary>
    public Vector2 minimum;
    public Vector2 maximum;

    public Vector2PBI(Vector2 minimum, Vector2 maximum)
    {
        this.minimum = minimum;
        this.maximum = maximum;
    }

    public static int LimitLevel => IntPBI.LimitLevel;

    /// <summary>
    /// Both axes share level, limit and start level; only their endpoints differ.
    /// </summary>
    public static Vector2 Calculate(int level, int limitLevel, Vector2 minimum, Vector2 maximum, int startLevel = 1)
        => new(
            FloatPBI.Calculate(level, limitLevel, minimum.X, maximum.X, startLevel, false),
            FloatPBI.Calculate(level, limitLevel, minimum.Y, maximum.Y, startLevel, false));

    public Vector2 GetValue(int level, int startLevel = 1) => Calculate(level, LimitLevel, minimum, maximum, startLevel);
}
