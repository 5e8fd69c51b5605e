using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The time curves of the interface's pop-ups (damage numbers, notices, pick panels), evaluated
/// from their age so they run without tween objects.
/// </summary>
public static class PopTiming
{
    /// <summary>One vibration of a punch: out to the full amount and back within the duration.</summary>
    public static float Punch(float age, float duration, float amount)
        => age >= 0f && age < duration && duration > 0f ? amount * MathF.Sin(MathF.PI * (age / duration)) : 0f;

    /// <summary>Opaque until the delay, then linearly transparent over the fade time.</summary>
    public static float Fade(float age, float delay, float fadeTime)
    {
        float fading = age - delay;
        return fading <= 0f ? 1f : fadeTime > 0f ? Math.Clamp(1f - (fading / fadeTime), 0f, 1f) : 0f;
    }

    /// <summary>Where <paramref name="value"/> lies between the range's ends, clamped; 0 for an empty range.</summary>
    public static float PositionIn(float value, float from, float to)
        => from.NearlyEqual(to) ? 0f : Math.Clamp((value - from) / (to - from), 0f, 1f);
}
