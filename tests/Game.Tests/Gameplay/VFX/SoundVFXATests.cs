/*
 * Exercises the sound action: timing under a paused listener, range-based silence, the choice
 * among candidate sounds, the bypass chance and pitch validation. SoundEffect builds an effect
 * with one voice object holding an audio source and the action, fills in generated clips and
 * initializes the effect, so a test can play through the effect or call the action directly.
 * Listener pause, time scale, the shared sources and the random seed are static state, so a test
 * that changes them affects more than its own objects.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class SoundVFXATests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The pause flag is static and would carry over into the next test if it stayed set.
        AudioListener.IsPaused = false;
        host.Dispose();
    }

    /// <summary>
    /// The 0.5 second clip is checked at 0.4 and 0.6 seconds. With the time scale at 0, only real
    /// time can carry it past its end. A source that ignores the pause ends, while the other one is
    /// held and still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ATaggedSoundCountsItsClipInRealTimeAndHoldsWhileTheListenerIsPausedUnlessItsSourceIgnoresThat(bool ignoresPause, bool endsWhilePaused)
    {
        AudioSource shared = new GameObject("UiAudio").AddComponent<AudioSource>();
        shared.IgnoreListenerPause = ignoresPause;
        SharedAudioSources.Register(SharedAudioSources.InterfaceTag, shared);
        (VFXEffect effect, SoundVFXA sound) = SoundEffect(Clip(0.5f));
        sound.audioSourceByTag = true;
        // SoundEffect has already initialized the action without the tag flag, so it is
        // initialized again now that the flag is set and the shared source is registered.
        sound.Initialize(effect);

        effect.Play(null, null, null);
        Time.TimeScale = 0f;
        AudioListener.IsPaused = true;
        host.StepSeconds(0.4f);
        bool playingMidClip = sound.IsPlaying;
        host.StepSeconds(0.2f);

        Assert.True(playingMidClip);
        Assert.Equal(!endsWhilePaused, sound.IsPlaying);
    }

    [Fact]
    public void ALoopingPositionalSoundFallsSilentBeyondItsRangeResumesWhereItWasAndStaysSilentOnceStopped()
    {
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        (VFXEffect effect, SoundVFXA sound) = SoundEffect(Clip(4f));
        AudioSource source = sound.GetComponent<AudioSource>()!;
        source.IsLooping = true;
        source.SpatialBlend = 1f;
        source.MaxDistance = 20f;
        effect.Play(null, null, null);
        // Seeking away from the start makes a resumed sound distinguishable from a restarted one.
        source.Time = 1.5f;
        host.Step();

        // The source is at the origin with a range of 20, so 30 is out of range and 5 is back
        // inside.
        listener.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Step();
        bool silentFar = !source.IsPlaying;
        // Falling silent from distance stops the source but not the action, which goes on counting
        // as playing.
        bool stillCounts = sound.IsPlaying;
        listener.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        bool resumed = source.IsPlaying;
        float resumedAt = source.Time;
        sound.Stop(effect, false);
        // Leaving and re-entering the range is what made the sound resume before; after a stop the
        // same trip must not.
        listener.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Step();
        listener.Transform.Position = Vector3.Zero;
        host.Step();

        Assert.True(silentFar);
        Assert.True(stillCounts);
        Assert.True(resumed);
        // Where it fell silent (a frame or two of play after the seek), not from the start.
        Assert.InRange(resumedAt, 1.5f, 1.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASoloSoundIsAlwaysChosenUnlessItIsMuted()
    {
        (VFXEffect effect, SoundVFXA sound) = SoundEffect(Clip(1f, "a"), Clip(1f, "solo"), Clip(1f, "c"));
        sound.sounds[1].solo = true;
        var chosen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            sound.Play(null, null, effect);
            chosen.Add(sound.PlayingSound!.clip!.Name);
        }

        // The solo flag stays set, so this also shows that mute wins over solo.
        sound.sounds[1].mute = true;
        var withoutSolo = new HashSet<string>();
        // With two candidates left, 40 draws make it very unlikely that either is missed by
        // chance.
        for (int i = 0; i < 40; i++)
        {
            sound.Play(null, null, effect);
            withoutSolo.Add(sound.PlayingSound!.clip!.Name);
        }

        Assert.Equal(new[] { "solo" }, chosen);
        // A set promises no order, so the names are sorted before comparing.
        Assert.Equal(new[] { "a", "c" }, withoutSolo.Order());
    }

    [Theory]
    [InlineData(0f, 200)]
    [InlineData(50f, 100)]
    [InlineData(100f, 0)]
    public void TheBypassChanceSkipsAboutThatShareOfPlays(float chance, int expectedPlays)
    {
        (VFXEffect effect, SoundVFXA sound) = SoundEffect(Clip(1f));
        sound.bypassChance = chance;
        GameRandom.Seed(7);
        int plays = 0;
        for (int i = 0; i < 200; i++)
        {
            // The forced stop clears the previous play, so a skipped one is not counted through a
            // leftover PlayingSound.
            sound.Stop(effect, true);
            sound.Play(null, null, effect);
            plays += sound.PlayingSound != null ? 1 : 0;
        }

        // Half of 200 plays has a standard deviation of about 7, so a margin of 25 allows for
        // chance while still telling the three cases apart.
        Assert.InRange(plays, expectedPlays - 25, expectedPlays + 25);
    }

    /// <summary>
    /// An effect whose sole action has nothing to play must end too, instead of waiting for it.
    /// </summary>
    [Fact]
    public void ASoundWithoutCandidatesPlaysNothing()
    {
        (VFXEffect effect, SoundVFXA sound) = SoundEffect();

        effect.Play(null, null, null);

        Assert.False(sound.IsPlaying);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void OnlyATaggedActionThatKeepsEveryPitchAtOneIsValid()
    {
        (_, SoundVFXA sound) = SoundEffect(Clip(1f));
        bool untagged = sound.ValidatePitch();
        sound.audioSourceByTag = true;
        bool taggedPlain = sound.ValidatePitch();
        sound.sounds[0].pitch = 1.2f;

        Assert.True(untagged);
        Assert.True(taggedPlain);
        // Evaluated after the pitch became 1.2 while the tag flag is still on, the one combination
        // that is rejected.
        Assert.False(sound.ValidatePitch());
    }

    private static (VFXEffect, SoundVFXA) SoundEffect(params AudioClip[] clips)
    {
        var root = new GameObject("Sound");
        VFXEffect effect = root.AddComponent<VFXEffect>();
        var holder = new GameObject("Voice", root.Transform);
        AudioSource source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        SoundVFXA sound = holder.AddComponent<SoundVFXA>();
        foreach (AudioClip clip in clips)
        {
            sound.sounds.Add(new SoundVFXA.Sound { clip = clip });
        }

        // Runs after the sounds are added, and lets tests call the action's Play and Stop without
        // going through the effect.
        effect.Initialize();
        return (effect, sound);
    }

    /// <summary>
    /// Makes a quiet mono sine at 8000 samples a second, so the sample count sets the length: 0.5
    /// seconds gives 4000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone")
    {
        var samples = new float[(int)(seconds * 8000)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.3f) * 0.2f;
        }

        return AudioClip.Create(name, samples, 1, 8000);
    }
}
