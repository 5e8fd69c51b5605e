namespace Howlwood.Engine.Audio;

/// <summary>
/// A piece of sound in memory: interleaved float samples in -1..1, one or two channels. Clips are
/// made by code (the game synthesises its sounds) and never change once made, so the mixing
/// thread may read them freely.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        SampleRate = sampleRate;
        SampleCount = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono, positional) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second of the samples.</summary>
    public int SampleRate { get; }

    /// <summary>Frames in the clip (one sample per channel each).</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => data;

    internal float[] Samples => data;

    /// <summary>A clip holding a copy of <paramref name="samples"/> (interleaved when stereo).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"Clip '{name}': {channels} channels; only mono and stereo are supported.", nameof(channels));
        }

        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} is out of range.", nameof(sampleRate));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    public override string ToString() => Name;
}
