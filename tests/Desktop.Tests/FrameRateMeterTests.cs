/*
 * Checks that a frame-rate meter gives milliseconds and frames per second that agree from the
 * first sample, and that outlying samples leave both alone.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class FrameRateMeterTests
{
    /// <summary>
    /// 0.0237 s reads as 23.7 ms, and 1 / 0.0237 = 42.19 shows as 42.
    /// </summary>
    [Theory]
    [InlineData(0.0237f, 42)]
    [InlineData(1f / 60f, 60)]
    public void TheRateAgreesWithTheFrameTimeFromTheFirstFrame(float frameSeconds, int expected)
    {
        var meter = new FrameRateMeter();

        meter.Add(frameSeconds);

        Assert.Equal(frameSeconds * 1000f, meter.Milliseconds, 3);
        Assert.Equal(expected, meter.FramesPerSecond);
    }

    [Fact]
    public void AStallOrANonsenseFrameDoesNotMoveTheFigures()
    {
        var meter = new FrameRateMeter();
        for (int i = 0; i < 50; i++)
        {
            meter.Add(0.02f);
        }

        // Three seconds, NaN and a negative time must all be dropped.
        meter.Add(3f);
        meter.Add(float.NaN);
        meter.Add(-0.01f);

        Assert.Equal(20f, meter.Milliseconds, 3);
        Assert.Equal(50, meter.FramesPerSecond);
    }
}
