/*
 * Checks the synthesised effects and music by their samples: the same seed must repeat a sound
 * exactly, levels must stay in range, and clips must begin, end or loop without a click. Make
 * turns a recipe name into a SoundSynth call, and Floats unpacks a clip for the level checks.
 * Exact comparisons use the raw Pcm samples instead, where a single differing sample fails. The
 * later tests cover GameSounds as a registry of variants and MusicComposer's reuse of scratch
 * buffers.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class SoundSynthTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each name here needs its own arm in Make, whose default arm renders the level-up sound for
    /// whatever it doesn't recognise.
    /// </summary>
    public static TheoryData<string> Recipes => new()
    {
        "grass", "sand", "water", "bite", "growl", "howl", "splash", "lap", "crunch", "dig", "click", "levelup",
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void ASeedAlwaysGivesTheSameSoundAndAnotherSeedAnother(string recipe)
    {
        // Seeds 42 and 42 must agree sample for sample, while 43 must differ in at least one
        // sample or in length.
        AudioClip first = Make(recipe, 42);
        AudioClip again = Make(recipe, 42);
        AudioClip other = Make(recipe, 43);

        Assert.True(first.Pcm.SequenceEqual(again.Pcm));
        Assert.False(first.Pcm.SequenceEqual(other.Pcm));
    }

    [Fact]
    public void EverySoundIsMonoWithinRangeAndStartsAndEndsAtRest()
    {
        var sounds = new GameSounds(1);

        foreach (string name in sounds.Names)
        {
            AudioClip clip = sounds.Find(name)!;
            float[] data = Floats(clip);
            float peak = 0f;
            for (int i = 0; i < data.Length; i++)
            {
                // Checked sample by sample because a NaN or infinity would make the peak below
                // meaningless.
                Assert.True(float.IsFinite(data[i]), name);
                peak = MathF.Max(peak, MathF.Abs(data[i]));
            }

            Assert.Equal(1, clip.Channels);
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.InRange(clip.Length, 0.05f, 5f);
            // A clip that starts or stops away from zero makes an audible step, so both end
            // samples must lie within 0.001 of silence.
            Assert.True(MathF.Abs(data[0]) < 1e-3f && MathF.Abs(data[^1]) < 1e-3f, $"{name} clicks at an end");
        }
    }

    [Theory]
    [InlineData(MusicTheme.Moonlit)]
    [InlineData(MusicTheme.Meadow)]
    [InlineData(MusicTheme.Dusk)]
    [InlineData(MusicTheme.Hunt)]
    [InlineData(MusicTheme.Hearth)]
    [InlineData(MusicTheme.Dawn)]
    [InlineData(MusicTheme.Brook)]
    [InlineData(MusicTheme.Showdown)]
    [InlineData(MusicTheme.NightAir, 1)]
    [InlineData(MusicTheme.ForestAir, 1)]
    [InlineData(MusicTheme.StormAir, 1)]
    public void MusicLoopsAreStereoLayersThatRepeatWithoutASeam(MusicTheme theme, int layers = 2)
    {
        // Themes with one layer pass 1 explicitly in their InlineData; the others rely on the
        // default of 2.
        MusicPiece track = SoundSynth.Music(theme, 5);

        Assert.Equal(layers, track.Layers.Count);
        Assert.InRange(track.Length, 20f, 60f);
        float sum = 0f;
        foreach (AudioClip layer in track.Layers)
        {
            Assert.Equal(2, layer.Channels);
            // Layers sound together and repeat, so they need equal lengths or they would drift
            // apart after the first pass.
            Assert.Equal(track.Layers[0].SampleCount, layer.SampleCount);
            float[] data = Floats(layer);
            float peak = 0f;
            for (int channel = 0; channel < 2; channel++)
            {
                // Going from the last frame back to the first is no bigger a step than the music takes anywhere else.
                float largestStep = 0f;
                // Samples are interleaved, so one channel is every second value: the right channel
                // starts at index 3 and is compared with index 1.
                for (int i = 2 + channel; i < data.Length; i += 2)
                {
                    largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 2]));
                    peak = MathF.Max(peak, MathF.Abs(data[i]));
                }

                // The jump heard on repeating, from this channel's last sample to its first. With
                // 10 values, channel 1 compares data[1] with data[9].
                float seam = MathF.Abs(data[channel] - data[data.Length - 2 + channel]);
                Assert.True(seam <= largestStep, $"{layer.Name} jumps {seam} at its seam, at most {largestStep} elsewhere");
            }

            Assert.InRange(peak, 0.2f, 0.5f + 1e-6f);
            // Adding the layer peaks gives the worst case, in which they all fall on the same
            // instant: 0.5 and 0.45 could reach 0.95, still under full scale.
            sum += peak;
        }

        Assert.True(sum <= 1f, "layers played together could clip");
    }

    [Fact]
    public void TheSameSeedComposesTheSameMusic()
    {
        // Two separate registries, so the second piece is composed anew and not handed back from
        // the first one's store.
        MusicPiece first = new GameSounds(9).Music(MusicTheme.Hunt);
        MusicPiece again = new GameSounds(9).Music(MusicTheme.Hunt);

        for (int i = 0; i < first.Layers.Count; i++)
        {
            Assert.True(first.Layers[i].Pcm.SequenceEqual(again.Layers[i].Pcm));
        }
    }

    [Fact]
    public void TheRegistryHandsOutDistinctVariantsPerOccasion()
    {
        var sounds = new GameSounds();

        IReadOnlyList<AudioClip> grass = sounds.Steps(GroundSurface.Grass);
        IReadOnlyList<AudioClip> water = sounds.Steps(GroundSurface.Water);

        Assert.Equal(GameSounds.StepVariants, grass.Count);
        // Asking again must return the very same list, which shows the variants are kept and not
        // rendered per call.
        Assert.Same(grass, sounds.Steps(GroundSurface.Grass));
        Assert.NotSame(grass[0], water[0]);
        Assert.False(grass[0].Pcm.SequenceEqual(grass[1].Pcm));
        Assert.Equal(GameSounds.Variants, sounds.Bites.Count);
        Assert.Same(sounds.Find("howl"), sounds.Howl);
        Assert.Null(sounds.Find("meow"));
    }

    private static AudioClip Make(string recipe, int seed) => recipe switch
    {
        "grass" => SoundSynth.Footstep(GroundSurface.Grass, seed),
        "sand" => SoundSynth.Footstep(GroundSurface.Sand, seed),
        "water" => SoundSynth.Footstep(GroundSurface.Water, seed),
        "bite" => SoundSynth.Bite(seed),
        "growl" => SoundSynth.Growl(seed),
        "howl" => SoundSynth.Howl(seed),
        "splash" => SoundSynth.Splash(seed),
        "lap" => SoundSynth.Lap(seed),
        "crunch" => SoundSynth.Crunch(seed),
        "dig" => SoundSynth.Dig(seed),
        "click" => SoundSynth.Click(seed),
        _ => SoundSynth.LevelUp(seed),
    };

    [Fact]
    public void ALoopRenderedInBuffersThatHeldALongerOneIsTheSameAsFresh()
    {
        // Dawn is the longest loop: its samples must not linger in the shared buffers.
        var scratch = new MusicScratch();
        // The result is discarded; this call is here to leave Dawn's samples in the scratch
        // buffers before the shorter Dusk is rendered into them.
        _ = MusicComposer.Compose(MusicTheme.Dawn, 3, scratch);
        MusicPiece reused = MusicComposer.Compose(MusicTheme.Dusk, 4, scratch);
        MusicPiece fresh = MusicComposer.Compose(MusicTheme.Dusk, 4);

        Assert.Equal(fresh.Layers.Count, reused.Layers.Count);
        for (int i = 0; i < fresh.Layers.Count; i++)
        {
            Assert.Equal(fresh.Layers[i].Pcm.ToArray(), reused.Layers[i].Pcm.ToArray());
        }
    }

    private static float[] Floats(AudioClip clip)
    {
        // Pcm.Length counts the samples of all channels, so stereo clips come out interleaved and
        // complete.
        var data = new float[clip.Pcm.Length];
        Assert.True(clip.GetData(data));
        return data;
    }
}
