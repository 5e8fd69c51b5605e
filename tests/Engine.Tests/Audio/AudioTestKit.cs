using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Audio;

/// <summary>Clips, sources and mixing shortcuts for the audio tests.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioEngine.DefaultSampleRate;

    public static AudioClip Constant(float value, int frames, int channels = 1, int sampleRate = Rate)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return AudioClip.Create("constant", samples, channels, sampleRate);
    }

    /// <summary>A clip whose frame i holds i / frames, so the output tells where the read position was.</summary>
    public static AudioClip Ramp(int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = i / (float)frames;
        }

        return AudioClip.Create("ramp", samples, 1, Rate);
    }

    public static AudioSource Source(AudioClip? clip, Vector3 position = default, string name = "source")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    public static AudioListener Listener(Vector3 position = default, float yawDegrees = 0f)
    {
        var go = new GameObject("listener");
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternions.Euler(0f, yawDegrees, 0f);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Mixes the next frames in blocks of <paramref name="block"/>, as a device would pull them.</summary>
    public static float[] Mix(int frames, int block = 256)
    {
        var output = new float[frames * 2];
        for (int start = 0; start < frames; start += block)
        {
            int count = Math.Min(block, frames - start);
            AudioEngine.Instance.Mix(output.AsSpan(start * 2, count * 2));
        }

        return output;
    }
}
