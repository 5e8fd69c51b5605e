namespace Howlwood.Game.Content;

/// <summary>Small easing helpers the procedural motions are made of.</summary>
internal static class PoseMath
{
    internal static float Frac(float x) => x - MathF.Floor(x);

    internal static float Mix(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    internal static float Ease(float from, float to, float x)
    {
        if (to <= from)
        {
            return x >= to ? 1f : 0f;
        }

        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Rises over [a, b], holds to c, falls over [c, d].</summary>
    internal static float Bump(float x, float a, float b, float c, float d) => Ease(a, b, x) * (1f - Ease(c, d, x));

    internal static float WrapDegrees(float degrees)
    {
        while (degrees > 180f)
        {
            degrees -= 360f;
        }

        while (degrees <= -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}
