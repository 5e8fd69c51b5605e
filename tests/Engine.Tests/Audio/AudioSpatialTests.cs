/*
 * Checks how distance, direction and spatial blend shape the level of a source, by mixing constant
 * clips and reading the last samples of a block. Tests place a listener first, except the one that
 * covers its absence. In the interleaved output [^2] is left and [^1] is right. LevelAt measures
 * one position at a time and clears its voice before returning, so measurements do not add up.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Audio.AudioTestKit;

namespace Howlwood.Engine.Tests.Audio;

public class AudioSpatialTests : IDisposable
{
    /// <summary>Clips hold 16-bit samples: a level comes out within one 16-bit step of the float it was made from.</summary>
    private const float PcmTolerance = 4e-5f;

    private readonly HeadlessHost host = new();

    public AudioSpatialTests()
    {
        AudioEngine.Instance.AttachOutput();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    public void APositionalSourceGetsQuieterWithDistanceAndFallsSilentAtItsEdge(AudioRolloffMode mode)
    {
        Listener();
        // LevelAt uses a minimum distance of 1 and a maximum of 50, so the list covers full level
        // up to 1, the falling range, the edge itself and a point beyond it.
        float[] distances = { 0.5f, 1f, 2f, 5f, 10f, 25f, 40f, 49f, 50f, 80f };
        var levels = new float[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            levels[i] = LevelAt(new Vector3(0f, 0f, distances[i]), mode);
        }

        MathAssert.Near(1f, levels[0], PcmTolerance);
        MathAssert.Near(1f, levels[1], PcmTolerance);
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i] <= levels[i - 1], $"louder at {distances[i]} than at {distances[i - 1]}");
        }

        Assert.True(levels[3] < 1f && levels[3] > 0f);
        // Index ^2 is the edge at 50. Logarithmic rolloff must reach zero there too, where a plain
        // 1 / distance would leave 0.02.
        Assert.Equal(0f, levels[^2]);
        Assert.Equal(0f, levels[^1]);
    }

    [Fact]
    public void LogarithmicRolloffHalvesWithEveryDoublingOfDistance()
    {
        Listener();

        // The level is minimum distance over distance: 1 / 2 here and 1 / 4 below.
        MathAssert.Near(0.5f, LevelAt(new Vector3(0f, 0f, 2f), AudioRolloffMode.Logarithmic), PcmTolerance);
        MathAssert.Near(0.25f, LevelAt(new Vector3(0f, 0f, 4f), AudioRolloffMode.Logarithmic), PcmTolerance);
    }

    /// <summary>
    /// The side is the sign of right minus left. With the listener turned by 90 degrees its right
    /// points along -Z, so a source at z = -5 is heard on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1)]
    [InlineData(0f, -5f, 0f, -1)]
    [InlineData(0f, 0f, 5f, 0)]
    [InlineData(0f, 0f, -5f, 0)]
    [InlineData(90f, 0f, -5f, 1)]
    [InlineData(90f, 0f, 5f, -1)]
    [InlineData(-90f, 0f, 5f, 1)]
    public void ASourceToTheListenersRightIsLouderOnTheRight(float listenerYaw, float x, float z, int side)
    {
        Listener(Vector3.Zero, listenerYaw);
        AudioSource source = Source(Constant(0.5f, 5000), new Vector3(x, 0f, z));
        source.SpatialBlend = 1f;
        // The source is 5 away, inside the minimum distance, so distance takes nothing off and any
        // difference between the sides comes from panning.
        source.MinDistance = 10f;
        source.MaxDistance = 100f;
        source.Play();

        float[] output = Mix(64);
        float left = output[^2];
        float right = output[^1];

        // Rounding to four decimals keeps float noise from giving a centred source a side.
        Assert.Equal(side, Math.Sign(MathF.Round(right - left, 4)));
        // Panning lowers the far side and leaves the near one at full level; a centred source has
        // both at full.
        MathAssert.Near(0.5f, MathF.Max(left, right), PcmTolerance);
    }

    [Fact]
    public void SpatialBlendMixesFlatAndPositionalSound()
    {
        Listener();
        AudioSource source = Source(Constant(1f, 5000), new Vector3(0f, 0f, 4f));
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.SpatialBlend = 0.5f;
        source.Play();

        float[] output = Mix(16);

        // Half flat (1) and half at a quarter of full volume.
        MathAssert.Near(0.625f, output[^1], PcmTolerance);
    }

    [Fact]
    public void MovingTheSourceUpdatesItsLevelOnTheNextFrame()
    {
        Listener();
        AudioSource source = Source(Constant(1f, 100000), new Vector3(0f, 0f, 1f));
        // Minimum distance and rolloff mode keep their defaults, and the expected 1 at distance 1
        // and 0.125 at distance 8 depend on them.
        source.SpatialBlend = 1f;
        source.MaxDistance = 100f;
        source.Play();
        float near = Mix(64)[^1];

        source.Transform.Position = new Vector3(0f, 0f, 8f);
        // Runs a frame between the move and the mixing, which is when the new position takes
        // effect.
        host.Step();
        float[] glide = Mix(64);
        // The first block after the move carries the glide, so the settled level is read from the
        // second one.
        float far = Mix(64)[^1];

        MathAssert.Near(1f, near, PcmTolerance);
        MathAssert.Near(0.125f, far, PcmTolerance);

        // The change glides across a block instead of jumping.
        Assert.True(glide[1] > glide[^1] && glide[1] < 1f + 1e-6f);
    }

    [Fact]
    public void WithoutAListenerPositionalSourcesAreHeardFlat()
    {
        // At 30 units to the right this source would be quiet and off centre if it were placed, so
        // equal full samples on both sides show that placement was skipped.
        AudioSource source = Source(Constant(0.5f, 5000), new Vector3(30f, 0f, 0f));
        source.SpatialBlend = 1f;
        source.Play();

        float[] output = Mix(16);

        Assert.Equal(0.5f, output[0]);
        Assert.Equal(0.5f, output[1]);
    }

    /// <summary>
    /// Returns the right-hand sample of the last mixed frame. Callers place the source straight
    /// ahead, where both sides are equal.
    /// </summary>
    private static float LevelAt(Vector3 position, AudioRolloffMode mode)
    {
        AudioSource source = Source(Constant(1f, 5000), position);
        source.SpatialBlend = 1f;
        source.RolloffMode = mode;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.Play();
        float[] output = Mix(16);
        source.Stop();

        // Let the stopped voice fade out before the next one is measured.
        Mix(AudioEngine.DeclickFrames);
        return output[^1];
    }
}
