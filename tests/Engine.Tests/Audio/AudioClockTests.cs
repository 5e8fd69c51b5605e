/*
 * Tests playback timing when nothing mixes sound: each Runtime.Step moves the audio clock by its
 * frame time, and sources advance and end along with it. The last test attaches an output and
 * moves the clock itself with AdvanceSilently, to check it to the single frame.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Audio.AudioTestKit;

namespace Howlwood.Engine.Tests.Audio;

/// <summary>The engine without an output: the frame loop drives the audio clock.</summary>
public class AudioClockTests : IDisposable
{
    private const float Dt = 0.1f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheClockFollowsRealFrameTimeWhenNothingPullsSound()
    {
        Assert.Equal(0.0, AudioSettings.DspTime);
        // The clock must ignore the time scale: 25 steps of 0.1 give 2.5 seconds even at 0.
        Time.TimeScale = 0f;

        for (int i = 0; i < 25; i++)
        {
            Runtime.Step(Dt);
        }

        Assert.False(AudioEngine.Instance.IsOutputAttached);
        MathAssert.Near(2.5f, (float)AudioSettings.DspTime, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void ASilentSourceEndsWhenItsClipWould(float pitch, int steps)
    {
        AudioSource source = Source(Constant(0.5f, Rate));
        source.Pitch = pitch;
        source.Play();

        for (int i = 0; i < steps - 1; i++)
        {
            Runtime.Step(Dt);
        }

        Assert.True(source.IsPlaying);
        // The clip lasts one second, so pitch 2 ends it in 5 steps; after 4 of them the position
        // is 4 * 0.1 * 2 = 0.8.
        MathAssert.Near((steps - 1) * Dt * pitch, source.Time, 1e-3f);
        Runtime.Step(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASilentLoopKeepsGoingAndScheduledSoundsStartOnTheClock()
    {
        AudioSource loop = Source(Constant(0.5f, Rate / 4), name: "loop");
        loop.IsLooping = true;
        loop.Play();
        AudioSource later = Source(Constant(0.5f, Rate), name: "later");
        later.PlayScheduled(AudioSettings.DspTime + 0.5);

        for (int i = 0; i < 7; i++)
        {
            Runtime.Step(Dt);
        }

        Assert.True(loop.IsPlaying);
        // Seven steps reach 0.7 and the start was set at 0.5, so 0.2 has played; the
        // quarter-second loop has wrapped twice by then.
        MathAssert.Near(0.2f, later.Time, 1e-3f);
    }

    [Fact]
    public void TheListenerPauseAlsoHoldsSilentSources()
    {
        AudioSource source = Source(Constant(0.5f, Rate));
        source.Play();
        Runtime.Step(Dt);

        AudioListener.IsPaused = true;
        for (int i = 0; i < 20; i++)
        {
            Runtime.Step(Dt);
        }

        Assert.True(source.IsPlaying);
        // Only the step before the pause counts.
        MathAssert.Near(0.1f, source.Time, 1e-3f);
    }

    [Fact]
    public void AdvancingSilentlyByHandMovesTheClockToTheSample()
    {
        AudioEngine.Instance.AttachOutput();
        AudioSource source = Source(Constant(0.5f, 1000));
        source.Play();

        AudioEngine.Instance.AdvanceSilently(999.0 / Rate);
        Assert.True(source.IsPlaying);
        // With 999 of 1000 frames gone the source still plays; one more ends it.
        AudioEngine.Instance.AdvanceSilently(1.0 / Rate);

        Assert.False(source.IsPlaying);
        Assert.Equal(1000, AudioEngine.Instance.MixedFrames);
    }
}
