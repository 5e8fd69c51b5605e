/*
 * Tests how LegacyAnimation plays named clips: what each wrap mode does at the end, how Play and
 * Stop affect the clips, and which frame time moves them. The first tests call Update with seconds
 * by hand, while the last two let HeadlessHost step the engine, so only those cover update mode,
 * time scale and the Enabled flag. Dispose ends the host after each test.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Animation.AnimatorRig;

namespace Howlwood.Engine.Tests.Animation;

public class LegacyAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Seconds equal clip lengths here because the clip lasts 1. At 1.3, Once has stopped and
    /// rewound to 0, Loop has wrapped to 0.3 and PingPong is on its way back at 2 - 1.3 = 0.7; at
    /// 2.25 PingPong has finished one round trip of 2 and is at 0.25.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Once, 0.6f, true, 0.6f)]
    [InlineData(AnimationWrapMode.Once, 1.3f, false, 0f)]
    [InlineData(AnimationWrapMode.Loop, 1.3f, true, 0.3f)]
    [InlineData(AnimationWrapMode.PingPong, 1.3f, true, 0.7f)]
    [InlineData(AnimationWrapMode.PingPong, 2.25f, true, 0.25f)]
    [InlineData(AnimationWrapMode.ClampForever, 3f, true, 1f)]
    public void WrapModeDecidesWhatHappensAtTheEnd(AnimationWrapMode wrapMode, float seconds, bool isPlaying, float sampleTime)
    {
        LegacyAnimation animation = new GameObject("flash").AddComponent<LegacyAnimation>();
        LegacyAnimationState clip = animation.AddClip("Flash", 1f, wrapMode);

        animation.Play();
        animation.Update(seconds);

        Assert.Equal(isPlaying, animation.IsPlaying);
        Assert.Equal(isPlaying, animation.IsPlayingClip("Flash"));
        MathAssert.Near(sampleTime, clip.SampleTime);
    }

    [Fact]
    public void PlayStopsTheOtherClipsAndContinuesOneAlreadyPlaying()
    {
        LegacyAnimation animation = new GameObject("fx").AddComponent<LegacyAnimation>();
        animation.AddClip("Spin", 1f, AnimationWrapMode.Loop);
        LegacyAnimationState pulse = animation.AddClip("Pulse", 2f, AnimationWrapMode.Loop);
        animation.Play("Spin");
        animation.Update(0.5f);

        animation.Play("Pulse");
        animation.Update(0.5f);
        // A repeated Play must not rewind: Pulse keeps its 0.5 of 2 seconds, hence 0.25 below,
        // whereas Spin lost its 0.5 when Pulse began.
        animation.Play("Pulse");

        Assert.False(animation.IsPlayingClip("Spin"));
        Assert.Equal(0f, animation["Spin"]!.Time);
        Assert.True(pulse.IsPlaying);
        MathAssert.Near(0.25f, pulse.NormalizedTime);
    }

    [Fact]
    public void StopRewindsEveryClip()
    {
        LegacyAnimation animation = new GameObject("fx").AddComponent<LegacyAnimation>();
        LegacyAnimationState glow = animation.AddClip("Glow", 1f, AnimationWrapMode.ClampForever);
        animation.Play();
        animation.Update(0.4f);

        animation.Stop();

        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, glow.Time);
    }

    [Fact]
    public void PlayingAnUnknownClipFailsAndChangesNothing()
    {
        LegacyAnimation animation = new GameObject("fx").AddComponent<LegacyAnimation>();
        animation.AddClip("Spin", 1f, AnimationWrapMode.Loop);
        animation.Play();

        Assert.False(animation.Play("Missing"));
        Assert.True(animation.IsPlayingClip("Spin"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0.2f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.2f)]
    public void EngineStepsItWithTheFrameTimeOfItsMode(AnimatorUpdateMode mode, float timeScale, float expected)
    {
        LegacyAnimation animation = new GameObject("fx").AddComponent<LegacyAnimation>();
        LegacyAnimationState clip = animation.AddClip("Spin", 1f, AnimationWrapMode.Loop);
        animation.UpdateMode = mode;
        animation.Play();
        Time.TimeScale = timeScale;

        // Ten steps come to 0.2 seconds of unscaled time, so a time scale of 0 freezes Normal but
        // leaves UnscaledTime moving.
        host.Step(10);

        MathAssert.Near(expected, clip.Time);
    }

    [Fact]
    public void DisabledComponentIsNotStepped()
    {
        LegacyAnimation animation = new GameObject("fx").AddComponent<LegacyAnimation>();
        LegacyAnimationState clip = animation.AddClip("Spin", 1f, AnimationWrapMode.Loop);
        animation.Play();
        animation.Enabled = false;

        host.Step(10);

        Assert.Equal(0f, clip.Time);
        // Disabling holds the clip rather than stopping it, so it still counts as playing.
        Assert.True(animation.IsPlaying);
    }
}
