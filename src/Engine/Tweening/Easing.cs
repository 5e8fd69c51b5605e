using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// The ease functions: progress t in [0, 1] to eased progress, exactly 0 at 0 and exactly 1 at 1.
/// Back, elastic and bounce may leave [0, 1] between the ends.
/// </summary>
public static class Easing
{
    /// <summary>The back eases' overshoot when none is given (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The elastic eases' amplitude when none is given.</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>The elastic eases' period when 0 is given; in-out uses one and a half times this.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>Evaluates with the default overshoot, amplitude and period.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultParameterOf(ease), 0f);

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/> (clamped to [0, 1]).
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the back eases and the amplitude
    /// of the elastic ones; <paramref name="period"/> (elastic only) falls back to the default when not positive.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // Written as "not above" so NaN lands on the start too.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) * 0.5f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) * 0.5f);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, (20f * t) - 10f) * 0.5f
                    : (2f - MathF.Pow(2f, (-20f * t) + 10f)) * 0.5f;
            case Ease.InBack:
                return InBack(t, overshootOrAmplitude);
            case Ease.OutBack:
                return 1f - InBack(1f - t, overshootOrAmplitude);
            case Ease.InOutBack:
                // The in-out form stretches the overshoot so each half swings as far as the plain eases.
                float s = overshootOrAmplitude * 1.525f;
                return t < 0.5f
                    ? InBack(2f * t, s) * 0.5f
                    : 1f - (InBack(2f - (2f * t), s) * 0.5f);
            case Ease.InElastic:
                return InElastic(t, overshootOrAmplitude, period > 0f ? period : DefaultPeriod);
            case Ease.OutElastic:
                return 1f - InElastic(1f - t, overshootOrAmplitude, period > 0f ? period : DefaultPeriod);
            case Ease.InOutElastic:
                float inOutPeriod = period > 0f ? period : DefaultPeriod * 1.5f;
                return t < 0.5f
                    ? InElastic(2f * t, overshootOrAmplitude, inOutPeriod) * 0.5f
                    : 1f - (InElastic(2f - (2f * t), overshootOrAmplitude, inOutPeriod) * 0.5f);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - (2f * t))) * 0.5f
                    : (1f + OutBounce((2f * t) - 1f)) * 0.5f;
            default:
                return t;
        }
    }

    /// <summary>Evaluates a curve as an ease: t runs over the curve's key times, first to last.</summary>
    public static float Evaluate(AnimationCurve curve, float t)
    {
        if (curve.Length == 0)
        {
            return Mathf.Clamp01(t);
        }

        float start = curve[0].time;
        float end = curve[curve.Length - 1].time;
        return curve.Evaluate(start + ((end - start) * Mathf.Clamp01(t)));
    }

    /// <summary>The overshoot or amplitude an ease uses when none is given.</summary>
    public static float DefaultParameterOf(Ease ease) =>
        ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic ? DefaultAmplitude : DefaultOvershoot;

    private static float Square(float value) => value * value;

    private static float Cube(float value) => value * value * value;

    private static float InBack(float t, float overshoot) => t * t * (((overshoot + 1f) * t) - overshoot);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Below 1 the swing would not reach the end value; the phase shift makes the last peak land on it.
        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period * 0.25f;
        }
        else
        {
            shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }

        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float Strength = 7.5625f;
        const float Step = 2.75f;
        if (t < 1f / Step)
        {
            return Strength * t * t;
        }

        if (t < 2f / Step)
        {
            t -= 1.5f / Step;
            return (Strength * t * t) + 0.75f;
        }

        if (t < 2.5f / Step)
        {
            t -= 2.25f / Step;
            return (Strength * t * t) + 0.9375f;
        }

        t -= 2.625f / Step;
        return (Strength * t * t) + 0.984375f;
    }
}
