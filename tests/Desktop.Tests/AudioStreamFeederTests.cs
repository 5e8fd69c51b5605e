using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Desktop.Tests;

public class AudioStreamFeederTests
{
    private const int Rate = AudioEngine.DefaultSampleRate;

    // 40 frames a period, so every buffer holds whole periods.
    private const float ToneFrequency = Rate / 40f;

    [Fact]
    public void TheFeederKeepsTheDeviceFedWhileTheMainThreadDoesNotStep()
    {
        using var host = new HeadlessHost();
        AudioSource source = Tone("steady", 0.25f, null, isSine: false);
        source.Play();
        var sink = new DeviceQueueSink();
        using var feeder = new AudioStreamFeeder(sink, AudioEngine.Instance);
        feeder.Start();

        // This thread plays the device's part and never steps a frame: the sound must keep coming all the same.
        var heard = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            heard.AddRange(sink.PlayOut());
        }

        Assert.All(heard, sample => Assert.Equal(0.25f, sample, 3));
        Assert.True(AudioEngine.Instance.IsOutputAttached);
        Assert.Equal(feeder.FedFrames, AudioEngine.Instance.MixedFrames);
        Assert.Equal(0, feeder.DryCount);
    }

    [Fact]
    public void AFeederHeldUpUntilTheDeviceHasPlayedEverythingOutCountsItRunningDry()
    {
        using var host = new HeadlessHost();
        var sink = new DeviceQueueSink();
        using var feeder = new AudioStreamFeeder(sink, AudioEngine.Instance);
        feeder.Start();

        // Held in its next write while the device plays out all it had queued.
        sink.IsWriteOpen = false;
        sink.PlayOutAll();
        sink.IsWriteOpen = true;
        sink.PlayOut();

        Assert.True(SpinWait.SpinUntil(() => feeder.DryCount > 0, TimeSpan.FromSeconds(10)), "the dry run went unnoticed");
        Assert.Equal(1, feeder.DryCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSettingsVolumeReachesTheStreamAsAFallInDecibels(bool isMusic)
    {
        using var host = new HeadlessHost();
        host.BootToMenu();

        // The other group's slider at 0, so the measured tone is all that its group sends.
        SetVolume(!isMusic, 0f);
        AudioSource tone = Tone("tone", 0.5f, isMusic ? AudioMixer.Default.Music : AudioMixer.Default.Sfx, isSine: true);
        tone.Play();
        var sink = new DeviceQueueSink();
        using var feeder = new AudioStreamFeeder(sink, AudioEngine.Instance);
        feeder.Start();

        float full = LevelAt(sink, isMusic, 1f);
        float half = LevelAt(sink, isMusic, 0.5f);
        float tenth = LevelAt(sink, isMusic, 0.1f);

        Assert.InRange(Decibels(half / full), -6.3f, -5.7f);
        Assert.InRange(Decibels(tenth / full), -20.3f, -19.7f);
    }

    private static float LevelAt(DeviceQueueSink sink, bool isMusic, float volume)
    {
        SetVolume(isMusic, volume);

        // What was queued or being mixed when the slider moved, and the glide to the new gain, go by first.
        for (int i = 0; i <= sink.BufferCount + 1; i++)
        {
            sink.PlayOut();
        }

        // The tone's amplitude by its own phase, so other sounds of the menu do not count.
        double inPhase = 0;
        double quadrature = 0;
        int frames = 0;
        for (int b = 0; b < 4; b++)
        {
            float[] buffer = sink.PlayOut();
            for (int f = 0; f < buffer.Length / 2; f++, frames++)
            {
                double angle = 2 * Math.PI * frames / 40.0;
                inPhase += buffer[f * 2] * Math.Sin(angle);
                quadrature += buffer[f * 2] * Math.Cos(angle);
            }
        }

        return (float)(2 * Math.Sqrt((inPhase * inPhase) + (quadrature * quadrature)) / frames);
    }

    private static void SetVolume(bool isMusic, float volume)
    {
        if (isMusic)
        {
            Input.OnMusicVolumeChanged(volume);
        }
        else
        {
            Input.OnEffectsVolumeChanged(volume);
        }
    }

    private static float Decibels(float ratio) => 20f * MathF.Log10(ratio);

    private static AudioSource Tone(string name, float amplitude, AudioMixerGroup? group, bool isSine)
    {
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = isSine ? amplitude * MathF.Sin(2f * MathF.PI * ToneFrequency * i / Rate) : amplitude;
        }

        AudioSource source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create(name, samples, 1, Rate);
        source.IsLooping = true;
        source.OutputAudioMixerGroup = group;
        source.IgnoreListenerPause = true;
        return source;
    }
}
