using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Bench;

/// <summary>
/// The mixer as the sound output pulls it: one 3072-frame buffer with 48 voices sounding, a
/// quarter of them stopped or restarted before each buffer (footsteps taking turns), so fades run
/// every time. Mixing should allocate nothing and cost what sounds.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int VoiceCount = 48;
    private const int BufferFrames = 3072;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly List<AudioSource> sources = new();
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        AudioEngine.Instance.AttachOutput();
        var samples = new float[AudioEngine.DefaultSampleRate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(i * 0.05f);
        }

        AudioClip clip = AudioClip.Create("tone", samples, 1, AudioEngine.DefaultSampleRate);
        for (int i = 0; i < VoiceCount; i++)
        {
            AudioSource source = new GameObject("source " + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.IsLooping = true;
            source.Play();
            sources.Add(source);
        }

        AudioEngine.Instance.Mix(buffer.AsSpan());
    }

    [Benchmark(Description = "Mixer: one output buffer, 48 voices, 12 of them restarting and fading")]
    public void MixWithRestarts()
    {
        for (int i = 0; i < VoiceCount / 4; i++)
        {
            sources[(turn + (i * 4)) % VoiceCount].Play();
        }

        turn++;
        AudioEngine.Instance.Mix(buffer.AsSpan());
    }
}
