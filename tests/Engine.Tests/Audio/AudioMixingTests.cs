/*
 * Plays clips of known content through the audio engine and checks the mixed samples, covering
 * gain, pitch, looping, one-shots, scheduling, seeking, pausing and stopping. The tests pull
 * blocks with Mix on their own thread, so the audio clock and play positions move by exact frame
 * counts. Output is interleaved stereo: frame f has its left sample at f * 2, and [^2] is the left
 * sample of the last frame. Constant clips reveal the gain and ramps reveal the read position.
 * Starts inside a clip, seeks, pauses and stops fade over AudioEngine.DeclickFrames, which the
 * tests must mix through before checking a settled level.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Audio.AudioTestKit;

namespace Howlwood.Engine.Tests.Audio;

public class AudioMixingTests : IDisposable
{
    /// <summary>Clips hold 16-bit samples: a level comes out within one 16-bit step of the float it was made from.</summary>
    private const float PcmTolerance = 4e-5f;

    private readonly HeadlessHost host = new();

    public AudioMixingTests()
    {
        // The host field is initialised before this body runs, so the engine is reached with a
        // host already in place.
        AudioEngine.Instance.AttachOutput();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Third row: 0.4 * 0.8 * 0.5 * 0.1 = 0.016. The -80 dB row expects exact silence, since GainOf
    /// returns 0 there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, false, 1)]
    [InlineData(0.5f, 0f, 0f, false, 1)]
    [InlineData(0.8f, -6.0206f, -20f, false, 1)]
    [InlineData(0.8f, -6.0206f, -20f, true, 1)]
    [InlineData(1f, -3f, -80f, true, 2)]
    [InlineData(0.6f, -12f, -1f, false, 2)]
    public void AConstantClipComesOutAtItsGainTimesTheSample(float volume, float master, float group, bool isMusic, int channels)
    {
        AudioMixer mixer = AudioMixer.Default;
        mixer.SetFloat("masterVolume", master);
        mixer.SetFloat(isMusic ? "musicVolume" : "sfxVolume", group);
        AudioSource source = Source(Constant(0.4f, 4000, channels));
        source.Volume = volume;
        source.OutputAudioMixerGroup = isMusic ? mixer.Music : mixer.Sfx;
        source.Play();

        float[] output = Mix(1000);

        float expected = 0.4f * volume * AudioMixer.GainOf(master) * AudioMixer.GainOf(group);
        // Walks left and right samples alike, so a mono clip must reach both sides at full level,
        // just as a stereo one does.
        for (int i = 0; i < output.Length; i++)
        {
            MathAssert.Near(expected, output[i], PcmTolerance);
        }
    }

    /// <summary>
    /// The length in output frames is 1000 / pitch * Rate / clipRate. Half the rate doubles it to
    /// 2000, and pitch 2 on top brings it back to 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate, 1000)]
    [InlineData(2f, Rate, 500)]
    [InlineData(0.5f, Rate, 2000)]
    [InlineData(1f, Rate / 2, 2000)]
    [InlineData(2f, Rate / 2, 1000)]
    public void PitchAndClipRateSetHowLongAClipLasts(float pitch, int clipRate, int outputFrames)
    {
        AudioSource source = Source(Constant(0.5f, 1000, 1, clipRate));
        source.Pitch = pitch;
        source.Play();

        // Stopping one frame short pins the end exactly: the source still plays here and has
        // finished after the single frame that follows.
        float[] before = Mix(outputFrames - 1);
        Assert.True(source.IsPlaying);
        Mix(1);
        Assert.False(source.IsPlaying);
        float[] after = Mix(64);

        Assert.All(before, sample => MathAssert.Near(0.5f, sample, PcmTolerance));
        Assert.All(after, sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void PitchResamplesBetweenFrames()
    {
        AudioSource source = Source(Ramp(1000));
        source.Pitch = 0.5f;
        source.Play();

        float[] output = Mix(20);

        // Every other output frame falls half way between two clip frames.
        for (int f = 0; f < 20; f++)
        {
            // Output frame 3 reads clip position 1.5, so it must hold 0.0015, the mean of frames 1
            // and 2.
            MathAssert.Near(f * 0.5f / 1000f, output[f * 2], PcmTolerance);
        }
    }

    [Fact]
    public void ALoopingClipWrapsAroundAndKeepsPlaying()
    {
        AudioSource source = Source(Ramp(100));
        source.IsLooping = true;
        source.Play();

        // Blocks of 64 do not divide the 100-frame loop, so the wrap falls inside blocks and must
        // not lose or repeat a frame.
        float[] output = Mix(1050, 64);

        Assert.True(source.IsPlaying);
        for (int f = 0; f < 1050; f++)
        {
            MathAssert.Near((f % 100) / 100f, output[f * 2], PcmTolerance);
        }

        // 1050 frames are ten full loops and 50 more, and the position is reported within the
        // clip, not as a running total.
        Assert.Equal(50, source.TimeSamples);
    }

    [Fact]
    public void OneShotsOverlapTheMainClipAndEndOnTheirOwn()
    {
        AudioSource source = Source(Constant(0.25f, 5000));
        source.Play();
        source.PlayOneShot(Constant(0.5f, 300), 0.5f);
        source.PlayOneShot(Constant(0.1f, 100));

        float[] output = Mix(400);

        // The first one-shot adds 0.5 * 0.5 = 0.25. By frame 150 the 100-frame one has ended, and
        // by frame 350 the 300-frame one has too, leaving the main clip as the one active voice.
        MathAssert.Near(0.25f + 0.25f + 0.1f, output[0], PcmTolerance);
        MathAssert.Near(0.25f + 0.25f, output[150 * 2], PcmTolerance);
        MathAssert.Near(0.25f, output[350 * 2], PcmTolerance);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, AudioEngine.Instance.ActiveVoiceCount);
    }

    [Fact]
    public void AOneShotIsPlayedEvenWithoutAMainClip()
    {
        AudioSource source = Source(null);

        // The one-shot scale may exceed 1: 0.3 * 2 = 0.6.
        source.PlayOneShot(Constant(0.3f, 100), 2f);
        float[] output = Mix(50);

        // IsPlaying speaks for the main clip, so it stays false although the one-shot is only
        // halfway through its 100 frames.
        Assert.False(source.IsPlaying);
        MathAssert.Near(0.6f, output[0], PcmTolerance);
    }

    /// <summary>
    /// The rows put the start at once, inside the first block, in a later block, and on the last
    /// frame of a block (511 of 512).
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(100, 256)]
    [InlineData(300, 256)]
    [InlineData(1000, 128)]
    [InlineData(511, 512)]
    public void AScheduledClipStartsAtItsSample(int startFrame, int block)
    {
        // Moves the clock off zero first, so a start time wrongly taken as relative to zero would
        // show up.
        Mix(37);
        double start = AudioSettings.DspTime + (startFrame / (double)Rate);
        AudioSource source = Source(Constant(0.5f, 10000));
        source.PlayScheduled(start);

        // A scheduled source counts as playing while it is still waiting.
        Assert.True(source.IsPlaying);
        float[] output = Mix(startFrame + 200, block);

        for (int f = 0; f < startFrame + 200; f++)
        {
            // The comparison is exact, so the first sounding frame must already be at full level:
            // a start from the head of the clip gets no fade.
            Assert.Equal(f < startFrame ? 0f : 0.5f, output[f * 2]);
        }
    }

    [Fact]
    public void ADelayedClipStartsAfterItsDelayOnTheAudioClock()
    {
        AudioSource source = Source(Constant(0.5f, 10000));

        // The delay is in seconds; 441 / Rate makes frame 440 the last silent one and frame 441
        // the first to sound.
        source.PlayDelayed(441f / Rate);
        float[] output = Mix(600);

        Assert.Equal(0f, output[440 * 2]);
        Assert.Equal(0.5f, output[441 * 2]);
    }

    [Fact]
    public void ThePositionCanBeSetBeforePlayAndWhilePlaying()
    {
        AudioSource source = Source(Ramp(2000));
        source.TimeSamples = 400;
        source.Play();

        // A start inside the clip fades in.
        float[] first = Mix(AudioEngine.DeclickFrames + 10);
        // The new position reads back at once, before the engine has mixed the move.
        source.TimeSamples = 1500;
        Assert.Equal(1500, source.TimeSamples);

        // The move fades out where the clip was, then in from the new place.
        Mix(2 * AudioEngine.DeclickFrames);
        float[] second = Mix(10);

        // The ramp holds 0.2 at frame 400, so a first sample near zero shows the fade at work.
        Assert.True(Math.Abs(first[0]) < 0.01f, "a start inside the clip is cut in");
        MathAssert.Near((400 + AudioEngine.DeclickFrames + 9) / 2000f, first[^2], PcmTolerance);
        // Of the two fades just mixed, only the fade-in advances from 1500. The tolerance of 2e-3
        // allows four frames of drift on this 2000-frame ramp.
        float expected = (1500 + AudioEngine.DeclickFrames) / 2000f;
        MathAssert.Near(expected, second[0], 2e-3f);
        Assert.Equal(1500 + AudioEngine.DeclickFrames + 10, source.TimeSamples);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        AudioSource source = Source(Ramp(1000));
        source.Play();
        Mix(100);

        // It fades out over the de-click frames and then holds where it went quiet.
        source.Pause();
        Mix(AudioEngine.DeclickFrames + 10);
        // Read after the fade, because the clip may still advance while it fades; the range check
        // below allows up to DeclickFrames past 100.
        int heldAt = source.TimeSamples;
        float[] held = Mix(200);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(heldAt, source.TimeSamples);
        Assert.InRange(heldAt, 100, 100 + AudioEngine.DeclickFrames);

        source.UnPause();
        float[] resumed = Mix(AudioEngine.DeclickFrames + 10);

        Assert.All(held, sample => Assert.Equal(0f, sample));
        // Frame DeclickFrames is the first one after the fade-in, by which time the clip has moved
        // that far on from heldAt. The tolerance is two ramp steps.
        MathAssert.Near((heldAt + AudioEngine.DeclickFrames) / 1000f, resumed[AudioEngine.DeclickFrames * 2], 2e-3f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StopSilencesEverythingAndRewinds()
    {
        AudioSource source = Source(Ramp(1000));
        source.Play();
        source.PlayOneShot(Constant(0.5f, 1000));
        Mix(100);

        source.Stop();
        // Mixes exactly the fade, so its last frame must be almost silent. Just before the stop,
        // the ramp and the one-shot together stood near 0.6.
        float[] fading = Mix(AudioEngine.DeclickFrames);
        float[] output = Mix(100);

        Assert.True(Math.Abs(fading[^2]) < 0.01f, "still sounding at the end of the fade");
        Assert.All(output, sample => Assert.Equal(0f, sample));
        Assert.False(source.IsPlaying);
        // Unlike Pause, Stop gives up the place, and it ends one-shots as well: no voice is left
        // active.
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0, AudioEngine.Instance.ActiveVoiceCount);
    }

    [Fact]
    public void MuteKeepsThePlaceWithoutSound()
    {
        AudioSource source = Source(Constant(0.5f, 1000));
        source.IsMuted = true;
        source.Play();

        float[] output = Mix(300);

        Assert.All(output, sample => Assert.Equal(0f, sample));
        // A muted voice still reads through its clip, so unmuting would resume at the place it
        // would have reached anyway.
        Assert.Equal(300, source.TimeSamples);
    }

    [Fact]
    public void TheListenerPauseHoldsAllButTheSourcesThatIgnoreIt()
    {
        AudioSource world = Source(Constant(0.25f, 5000), name: "world");
        AudioSource menu = Source(Constant(0.5f, 5000), name: "menu");
        menu.IgnoreListenerPause = true;
        world.Play();
        menu.Play();
        Mix(100);

        AudioListener.IsPaused = true;
        Mix(AudioEngine.DeclickFrames + 10);
        // Taken after the fade has run out, so any further movement of the world source would be
        // an error.
        int heldAt = world.TimeSamples;
        float[] paused = Mix(200);
        // A listener pause leaves IsPlaying true, whereas pausing the source itself turns it
        // false.
        Assert.True(world.IsPlaying);
        Assert.Equal(heldAt, world.TimeSamples);
        Assert.Equal(100 + AudioEngine.DeclickFrames + 10 + 200, menu.TimeSamples);

        AudioListener.IsPaused = false;
        float[] resumed = Mix(AudioEngine.DeclickFrames + 10);

        Assert.All(paused, sample => MathAssert.Near(0.5f, sample, PcmTolerance));
        MathAssert.Near(0.75f, resumed[^2], PcmTolerance);
        // The position moves on from the first resumed frame, so the fade-in counts in full.
        Assert.Equal(heldAt + AudioEngine.DeclickFrames + 10, world.TimeSamples);
    }

    [Fact]
    public void ThePlayOnAwakeSourceStartsWhenSwitchedOnAndSwitchingOffStopsIt()
    {
        // Built by hand because the kit's Source switches PlayOnAwake off. The object is inactive
        // while the component is added, so the clip is in place before the source wakes.
        var go = new GameObject("ambience");
        go.SetActive(false);
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 5000);
        source.IsLooping = true;

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;

        Assert.False(source.IsPlaying);
        // The voice is gone at once, with no mixing in between.
        Assert.Equal(0, AudioEngine.Instance.ActiveVoiceCount);
    }

    [Fact]
    public void ListenerVolumeScalesTheWholeOutput()
    {
        AudioSource source = Source(Constant(0.5f, 5000));
        source.Play();
        // Set before the first block is mixed, so even the first frame must carry it: 0.5 * 0.5 =
        // 0.25.
        AudioListener.Volume = 0.5f;

        float[] output = Mix(10);

        MathAssert.Near(0.25f, output[0], PcmTolerance);
    }
}
