/*
 * Measures, through the real mixer, how loud a bite hit, a creature's cry and the wolf's footsteps
 * are for a listener at the camera's rest offset. The test builds each source from the game's own
 * templates and passes it to PeakOf, which plays one clip, mixes it and returns the largest
 * sample. Peak gives the same figure for the untouched clip, so the ratio of the two, turned into
 * decibels, is what distance and panning took away. The audio engine is shared static state, so
 * the output must be attached and the listener placed before anything is played.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content.Audio;

/// <summary>What reaches the listener on the camera from a fight beside the wolf and from its steps.</summary>
public sealed class FightAndStepLevelsTests : IDisposable
{
    // A creature fighting just ahead of the wolf, which stands at the origin facing +z.
    private static readonly Vector3 FightSpot = new(0.5f, 0.6f, 1.5f);

    private readonly HeadlessHost host = new();

    public FightAndStepLevelsTests()
    {
        AudioEngine.Instance.AttachOutput();
        var camera = new GameObject("Camera");
        camera.Transform.Position = PlayerTemplate.CameraRestOffset;
        camera.AddComponent<AudioListener>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AHitAndACryBesideTheWolfReachTheCameraWholeAndWellAboveItsSteps()
    {
        AudioClip bite = GameSounds.Shared.Bites[0];
        GameObject hit = VFXCatalogue.Hit.Instantiate();
        hit.Transform.Position = FightSpot;
        AudioSource hitSource = hit.GetComponentInChildren<AudioSource>()!;
        float hitVolume = hit.GetComponentInChildren<SoundVFXA>()!.volume;
        NPC creature = CreatureTemplate.Build(new GameObject("Fox"), CreatureKind.Fox);
        creature.Transform.Position = FightSpot;
        AudioSource crySource = creature.GetComponent<AudioSource>()!;

        // The wolf and its step source are never moved, so the steps are heard from the origin,
        // nearer the wolf than the fight spot.
        PlayerSound wolf = new GameObject("Wolf").AddComponent<PlayerSound>();
        PlayerSounds.Fill(wolf);
        ActorSound.SoundEffectsList walk = wolf.moveSoundsByTags[0].walkSounds;
        ActorSound.SoundEffectsList run = wolf.moveSoundsByTags[0].runSounds;
        AudioSource stepSource = new GameObject("Move1").AddComponent<AudioSource>();

        float hitPeak = PeakOf(hitSource, bite, hitVolume);
        float cryPeak = PeakOf(crySource, bite, 1f);
        float stepPeak = MathF.Max(PeakOf(stepSource, walk.sounds[0].audioClip!, walk.Volume), PeakOf(stepSource, run.sounds[0].audioClip!, run.Volume));

        // Whole: within 1.5 dB of the level the sound was given (the pan takes a little from one ear).
        Assert.InRange(Decibels(hitPeak / (Peak(bite) * hitVolume)), -1.5f, 0.1f);
        // The cry is played at volume 1, so the clip's own peak is the reference. A loss of 1.5 dB
        // leaves about 84% of the amplitude.
        Assert.InRange(Decibels(cryPeak / Peak(bite)), -1.5f, 0.1f);
        // Compares the quieter of hit and cry with the louder of walk and run, so the margin holds
        // for each pairing. 10 dB is an amplitude ratio of about 3.16.
        Assert.True(Decibels(MathF.Min(hitPeak, cryPeak) / stepPeak) >= 10f, $"hit {Decibels(hitPeak):F1} dBFS, cry {Decibels(cryPeak):F1} dBFS, steps {Decibels(stepPeak):F1} dBFS");
    }

    private static float PeakOf(AudioSource source, AudioClip clip, float volume)
    {
        source.PlayOneShot(clip, volume);
        // Two floats per frame, left and right, with 512 frames beyond the clip's own length so
        // that its end is mixed too.
        float[] output = new float[(clip.SampleCount + 512) * 2];
        AudioEngine.Instance.Mix(output.AsSpan());
        float peak = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(output[i]));
        }

        return peak;
    }

    private static float Peak(AudioClip clip)
    {
        // GetData fills interleaved samples, so the array needs room for each channel of each
        // frame.
        var samples = new float[clip.SampleCount * clip.Channels];
        clip.GetData(samples, 0);
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        return peak;
    }

    private static float Decibels(float ratio) => 20f * MathF.Log10(ratio);
}
