/*
 * Measures the largest change between neighbouring output samples around an interruption, which
 * may not be much more than the tone's own. The main test mixes up to a crest, interrupts the
 * source in one of several ways, mixes on and compares. Two further tests check when a faded voice
 * is released and how a restart overlaps the old voice. The last one changes the source on one
 * thread while another mixes, then measures the whole recording.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using static Howlwood.Engine.Tests.Audio.AudioTestKit;

namespace Howlwood.Engine.Tests.Audio;

/// <summary>A voice that is stopped, held, moved or restarted while it sounds fades instead of cutting off.</summary>
public class AudioDeclickTests : IDisposable
{
    private const float Amplitude = 0.8f;
    private const float Frequency = 100f;

    // A crest of the tone, where a hard cut would jump by the whole amplitude.
    private const int CutFrame = 992;

    private readonly HeadlessHost host = new();

    public AudioDeclickTests()
    {
        // With an output attached, the tests pull the sound themselves through Mix instead of
        // leaving the clock to the frame loop.
        AudioEngine.Instance.AttachOutput();
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Interruption
    {
        Stop,
        NewClip,
        Restart,
        RestartScheduled,
        Pause,
        ListenerPause,
        Seek,
        SwitchedOff,
        OneShotStopped,
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(Interruption.Stop)]
    [InlineData(Interruption.NewClip)]
    [InlineData(Interruption.Restart)]
    [InlineData(Interruption.RestartScheduled)]
    [InlineData(Interruption.Pause)]
    [InlineData(Interruption.ListenerPause)]
    [InlineData(Interruption.Seek)]
    [InlineData(Interruption.SwitchedOff)]
    [InlineData(Interruption.OneShotStopped)]
    public void AVoiceInterruptedMidClipMovesNoFurtherInOneSampleThanTheToneItself(Interruption interruption)
    {
        AudioClip tone = Tone(44100);
        // A one-shot passes its clip to PlayOneShot, so the source itself has none.
        AudioSource source = Source(interruption == Interruption.OneShotStopped ? null : tone);
        if (interruption == Interruption.OneShotStopped)
        {
            source.PlayOneShot(tone);
        }
        else
        {
            source.Play();
        }

        float[] before = Mix(CutFrame);
        // Output is interleaved stereo, so [^2] is the left sample of the last frame.
        Assert.True(Math.Abs(before[^2]) > 0.95f * Amplitude, "the cut is meant to fall on a crest");

        Interrupt(source, interruption);
        float[] after = Mix(4 * AudioEngine.DeclickFrames);

        // A sine's steepest slope is amplitude times angular frequency, here per sample. The
        // factor 3 below leaves room for the fade's own slope on top, while a cut at the crest
        // would exceed it by far.
        float ownStep = Amplitude * 2f * MathF.PI * Frequency / Rate;
        float jump = LargestStep(before, after);
        Assert.True(jump < 3f * ownStep, $"jumped {jump} in one sample; the tone itself moves at most {ownStep}");
    }

    [Fact]
    public void AStoppedVoiceIsSilentAndFreeOnceItHasFaded()
    {
        AudioSource source = Source(Tone(44100));
        source.Play();
        Mix(CutFrame);

        source.Stop();
        // The source reports that it has stopped at once, though its voice is still fading.
        Assert.False(source.IsPlaying);
        float[] fading = Mix(AudioEngine.DeclickFrames);
        float[] after = Mix(100);

        Assert.Contains(fading, sample => sample != 0f);
        Assert.All(after, sample => Assert.Equal(0f, sample));
        Assert.Equal(0, AudioEngine.Instance.ActiveVoiceCount);
    }

    [Fact]
    public void ARestartedClipIsHeardFromItsStartAtOnceWhileTheOldOneFades()
    {
        AudioSource source = Source(Constant(0.25f, 44100));
        source.Play();
        Mix(500);

        source.Play();
        float[] output = Mix(AudioEngine.DeclickFrames + 10);

        // The new voice at full level plus the old one on its way down.
        Assert.InRange(output[0], 0.49f, 0.5f);
        // The fade is over, so only the new voice's 0.25 is left, and the position counts from the
        // restart alone.
        Assert.Equal(0.25f, output[^2], 4);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioEngine.DeclickFrames + 10, source.TimeSamples);
    }

    [Fact]
    public void VoicesRestartedAndStoppedWhileAnotherThreadMixesNeverJump()
    {
        AudioSource source = Source(Tone(44100));
        source.IsLooping = true;
        source.Play();
        // Room for eight seconds of stereo; a full buffer ends the mixer thread.
        var heard = new float[Rate * 2 * 8];
        int written = 0;
        long changedAt = 0;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        var mixer = new Thread(() =>
        {
            try
            {
                while (!done.IsSet && written + 512 <= heard.Length)
                {
                    // A few blocks ahead of the last change at most, so the changes fall all through the sound.
                    if (AudioEngine.Instance.MixedFrames > Interlocked.Read(ref changedAt) + (4 * 512))
                    {
                        Thread.Yield();
                        continue;
                    }

                    AudioEngine.Instance.Mix(heard.AsSpan(written, 512));
                    written += 512;
                }
            }
            catch (Exception exception)
            {
                // Kept for the test thread to check after Join, since an unhandled exception on
                // this thread would end the process.
                failure = exception;
            }
        });
        mixer.Start();

        // Each change waits for a fade's worth of mixing, so at most two voices overlap.
        for (int i = 0; i < 300; i++)
        {
            long mark = AudioEngine.Instance.MixedFrames;
            // The wait has to stay below the 2048 frames the mixer may run ahead of the last
            // change, or both threads would stall until the timeout. It also ends when the mixer
            // has finished.
            SpinWait.SpinUntil(() => AudioEngine.Instance.MixedFrames >= mark + AudioEngine.DeclickFrames + 512 || !mixer.IsAlive, TimeSpan.FromSeconds(10));
            if (!mixer.IsAlive)
            {
                break;
            }

            // The cycle restarts a sounding voice, seeks, stops, then plays from silence.
            switch (i % 4)
            {
                case 0:
                    source.Play();
                    break;
                case 1:
                    // Stays inside the 44100-frame clip; i = 5 seeks to frame 485.
                    source.TimeSamples = (i * 97) % 40000;
                    break;
                case 2:
                    source.Stop();
                    break;
                default:
                    source.Play();
                    break;
            }

            Interlocked.Exchange(ref changedAt, AudioEngine.Instance.MixedFrames);
        }

        done.Set();
        // Join comes before reading failure and written, which the mixer thread sets without a
        // lock.
        mixer.Join();

        Assert.Null(failure);
        float ownStep = Amplitude * 2f * MathF.PI * Frequency / Rate;
        float jump = LargestStep(heard.AsSpan(0, written).ToArray(), Array.Empty<float>());
        Assert.True(jump < 3f * ownStep, $"jumped {jump} in one sample; the tone itself moves at most {ownStep}");
    }

    private static AudioClip Tone(int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = Amplitude * MathF.Sin(2f * MathF.PI * Frequency * i / Rate);
        }

        return AudioClip.Create("tone", samples, 1, Rate);
    }

    private static void Interrupt(AudioSource source, Interruption interruption)
    {
        switch (interruption)
        {
            case Interruption.Stop:
            case Interruption.OneShotStopped:
                source.Stop();
                break;
            case Interruption.NewClip:
                // The new clip is silent, so what is heard afterwards is the old voice fading.
                source.Clip = Constant(0f, 1000);
                break;
            case Interruption.Restart:
                source.Play();
                break;
            case Interruption.RestartScheduled:
                source.PlayScheduled(AudioSettings.DspTime);
                break;
            case Interruption.Pause:
                source.Pause();
                break;
            case Interruption.ListenerPause:
                AudioListener.IsPaused = true;
                break;
            // A jump from crest to trough would be nearly twice the amplitude, about 1.6.
            case Interruption.Seek:
                // a trough of the tone
                source.TimeSamples = 331;
                break;
            case Interruption.SwitchedOff:
                source.Enabled = false;
                break;
        }
    }

    /// <summary>
    /// Treats both buffers as one stream, so the step across the seam between them counts too. It
    /// looks at the left channel only: with four samples in each, i = 4 reads after[0] and i = 6
    /// reads after[2]. The first buffer must not be empty.
    /// </summary>
    private static float LargestStep(float[] before, float[] after)
    {
        float largest = 0f;
        float previous = before[0];
        for (int i = 2; i < before.Length + after.Length; i += 2)
        {
            float sample = i < before.Length ? before[i] : after[i - before.Length];
            largest = MathF.Max(largest, MathF.Abs(sample - previous));
            previous = sample;
        }

        return largest;
    }
}
