namespace Howlwood.Engine.Audio;

/// <summary>
/// A piece of sound in memory: interleaved float samples in -1..1, one or two channels. Clips are
/// made by code (the game synthesises its sounds) and never change once made, so the mixing
/// thread may read them freely.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Converts a 16-bit sample to the -1..1 range.</summary>
    internal const float SampleScale = 1f / 32768f;

    private readonly short[] data;

    private AudioClip(string name, short[] data, int channels, int sampleRate)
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

    /// <summary>The samples as 16-bit PCM, channels interleaved.</summary>
    public ReadOnlySpan<short> Pcm => data;

    internal short[] Samples => data;

    /// <summary>Copies samples from <paramref name="offsetSamples"/> on into <paramref name="into"/> in the -1..1 range; false when they do not fit.</summary>
    public bool GetData(Span<float> into, int offsetSamples = 0)
    {
        if (offsetSamples < 0 || offsetSamples > data.Length - into.Length)
        {
            return false;
        }

        for (int i = 0; i < into.Length; i++)
        {
            into[i] = data[offsetSamples + i] * SampleScale;
        }

        return true;
    }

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

        // 16-bit is what the output device plays; floats would hold the sound twice as large.
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToPcm(samples[i]);
        }

        return new AudioClip(name, pcm, channels, sampleRate);
    }

    /// <summary>
    /// A stereo clip from two separate channels, each sample times <paramref name="gain"/>: the same
    /// as interleaving them first, without a float copy of the whole sound.
    /// </summary>
    public static AudioClip CreateStereo(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, float gain, int sampleRate)
    {
        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} is out of range.", nameof(sampleRate));
        }

        if (left.Length != right.Length)
        {
            throw new ArgumentException($"Clip '{name}': the channels hold {left.Length} and {right.Length} samples.", nameof(right));
        }

        var pcm = new short[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            pcm[i * 2] = ToPcm(left[i] * gain);
            pcm[(i * 2) + 1] = ToPcm(right[i] * gain);
        }

        return new AudioClip(name, pcm, 2, sampleRate);
    }

    private static short ToPcm(float value) =>
        float.IsNaN(value) ? (short)0 : (short)Math.Clamp(MathF.Round(value * 32768f), -32768f, 32767f);

    public override string ToString() => Name;
}
