namespace Howlwood.Engine.Animation;

/// <summary>A named clip of a <see cref="LegacyAnimation"/> and how far it has played.</summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(string name, float length, AnimationWrapMode wrapMode)
    {
        Name = name;
        Length = length > 0f ? length : 1f;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    public AnimationWrapMode WrapMode { get; set; }

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds played since the start; grows past <see cref="Length"/> for loops.</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> over <see cref="Length"/>: 1 is one full play.</summary>
    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }

    /// <summary>The point of the clip to show, in 0..<see cref="Length"/> seconds, after the wrap mode.</summary>
    public float SampleTime
    {
        get
        {
            switch (WrapMode)
            {
                case AnimationWrapMode.Loop:
                    return Time - MathF.Floor(Time / Length) * Length;
                case AnimationWrapMode.PingPong:
                    float t = Time - MathF.Floor(Time / (2f * Length)) * 2f * Length;
                    return t <= Length ? t : 2f * Length - t;
                default:
                    return Math.Clamp(Time, 0f, Length);
            }
        }
    }

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying)
        {
            return;
        }

        Time += deltaTime * Speed;
        if (WrapMode == AnimationWrapMode.Once && (Time >= Length || Time < 0f))
        {
            IsPlaying = false;
            Time = 0f;
        }
    }
}
