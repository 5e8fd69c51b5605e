/*
 * Checks how float samples become 16-bit ones, by reading a clip back and by comparing a clip made
 * with CreateStereo against one interleaved by hand.
 */
using Howlwood.Engine.Audio;

namespace Howlwood.Engine.Tests.Audio;

/// <summary>Clips keep 16-bit samples: half the memory of floats, the same sound within a step.</summary>
public class AudioClipPcmTests
{
    [Fact]
    public void SamplesComeBackWithinOneStepAndOutOfRangeOrBrokenValuesAreClamped()
    {
        float[] samples = [0f, 0.5f, -0.5f, 0.123456f, 1f, -1f, 3f, -3f, float.NaN, float.PositiveInfinity];
        AudioClip clip = AudioClip.Create("test", samples, 1, 22050);

        var back = new float[samples.Length];
        Assert.True(clip.GetData(back));
        Assert.Equal(samples.Length, clip.Pcm.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(MathF.Abs(samples[i] - back[i]) <= 1f / 32768f, $"{samples[i]} came back as {back[i]}");
        }

        // The largest 16-bit value is 32767, which falls just short of 1 when divided by 32768, so
        // the upper clamp is a range while the lower one is exactly -1. NaN becomes silence.
        Assert.InRange(back[6], 0.999f, 1f);
        Assert.Equal(-1f, back[7]);
        Assert.Equal(0f, back[8]);
        Assert.InRange(back[9], 0.999f, 1f);
        // Only two samples remain from that offset, and a read of four that can't be filled
        // returns false.
        Assert.False(clip.GetData(new float[4], samples.Length - 2));
    }

    [Fact]
    public void AStereoClipFromTwoChannelsIsTheInterleavedClipScaled()
    {
        float[] left = [0.1f, -0.7f, 2f, float.NaN, 0.333f];
        float[] right = [-0.2f, 0.9f, -2f, 0.5f, -0.001f];
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            interleaved[i * 2] = left[i] * 0.8f;
            interleaved[(i * 2) + 1] = right[i] * 0.8f;
        }

        AudioClip expected = AudioClip.Create("a", interleaved, 2, 22050);
        AudioClip clip = AudioClip.CreateStereo("a", left, right, 0.8f, 22050);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(left.Length, clip.SampleCount);
        Assert.Equal(expected.Pcm.ToArray(), clip.Pcm.ToArray());
        // Dropping one right sample leaves 5 against 4, and channels of unequal length are
        // refused.
        Assert.Throws<ArgumentException>(() => AudioClip.CreateStereo("b", left, right.AsSpan(1), 1f, 22050));
    }
}
