using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class FloatExt
{
    /// <summary>
    /// Relative tolerance of one millionth, with a tiny absolute floor so that only
    /// zero (or a denormal) counts as nearly zero.
    /// </summary>
    public static bool NearlyEqual(this float value, float otherValue)
    {
        float tolerance = MathF.Max(0.000001f * MathF.Max(MathF.Abs(value), MathF.Abs(otherValue)), Mathf.Epsilon * 8f);
        return MathF.Abs(otherValue - value) < tolerance;
    }

    /// <summary>Rounds to the given number of decimal places (0..15) in double precision, ties to even.</summary>
    public static float Cutoff(this float value, int digits)
    {
        return (float)Math.Round((double)value, digits, MidpointRounding.ToEven);
    }
}
