/*
 * Checks the moving average of frame times kept by a component that is sampled once per step.
 * host.Step() advances 0.02 s, while Runtime.Step takes an explicit length for frames of other
 * sizes.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class AverageTimeDeltaCalculatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The sum is divided by the full window of ten from the first frame on: one frame gives 0.02 /
    /// 10 = 0.002, five give 0.010, and from ten onwards the value stays at 0.020.
    /// </summary>
    [Theory]
    [InlineData(1, 0.002f)]
    [InlineData(5, 0.010f)]
    [InlineData(10, 0.020f)]
    [InlineData(25, 0.020f)]
    public void SteadyFramesAreAveragedOverTheFullCountFromTheStart(int frames, float expected)
    {
        AverageTimeDeltaCalculator calculator = new GameObject("Average").AddComponent<AverageTimeDeltaCalculator>();

        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }

        Assert.Equal(expected, calculator.AverageDeltaTime, 1e-6f);
    }

    [Fact]
    public void OldFramesDropOutOfTheAverage()
    {
        AverageTimeDeltaCalculator calculator = new GameObject("Average").AddComponent<AverageTimeDeltaCalculator>();
        calculator.TimeDeltasCount = 4;

        for (int i = 0; i < 4; i++)
        {
            Runtime.Step(0.1f);
        }

        host.Step();
        host.Step();

        // Two frames of 0.1 and two of 0.02 are left.
        Assert.Equal(0.06f, calculator.AverageDeltaTime, 1e-6f);
    }

    [Fact]
    public void InitialisationStartsFromTheCurrentFrameTime()
    {
        Runtime.Step(0.03f);
        new GameObject("Average").AddComponent<AverageTimeDeltaCalculator>();

        // Reading the instance before its start initialises it there and then.
        Assert.Equal(0.03f, AverageTimeDeltaCalculator.Instance!.AverageDeltaTime, 1e-6f);
    }

    [Fact]
    public void ScaledFrameTimeIsAveraged()
    {
        AverageTimeDeltaCalculator calculator = new GameObject("Average").AddComponent<AverageTimeDeltaCalculator>();
        // With a window of one, the average is just the latest frame: 0.02 × 0.5 = 0.01.
        calculator.TimeDeltasCount = 1;
        Time.TimeScale = 0.5f;

        host.Step();

        Assert.Equal(0.01f, calculator.AverageDeltaTime, 1e-6f);
    }
}
