/*
 * Checks StepProfiler with a behaviour whose Update does measurable work. The host is stepped
 * before, during and after profiling, and the figures must cover the enabled frames alone.
 * Runtime.Reset must then clear both the figures and the switch.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class StepProfilerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CountsEachTypesHooksOverTheProfiledFramesAndForgetsAllOnReset()
    {
        new GameObject("busy").AddComponent<SlowUpdate>();
        // Runs before profiling is on, so of the five steps in this test only the middle three
        // count.
        host.Step();
        StepProfiler.IsEnabled = true;
        host.Step();
        host.Step();
        host.Step();
        StepProfiler.IsEnabled = false;
        host.Step();

        Assert.Equal(3, StepProfiler.FrameCount);
        Assert.True(StepProfiler.MeanMilliseconds("SlowUpdate.Update") > 0);
        // SlowUpdate overrides no Start, and a name without samples gives a mean of 0.
        Assert.Equal(0, StepProfiler.MeanMilliseconds("SlowUpdate.Start"));
        // Named among the costliest; its rank against the engine's own systems depends on the machine's load.
        string report = StepProfiler.Report(10);
        Assert.StartsWith("engine step split over 3 frames (mean / worst frame ms): ", report);
        Assert.Contains("SlowUpdate.Update ", report);

        Runtime.Reset();
        Assert.Equal(0, StepProfiler.FrameCount);
        Assert.False(StepProfiler.IsEnabled);
        Assert.Equal(0, StepProfiler.MeanMilliseconds("SlowUpdate.Update"));
    }

    private sealed class SlowUpdate : Behaviour
    {
        /// <summary>
        /// Keeping the sum in a field gives the loop a lasting effect, so its work is not dropped
        /// as unused.
        /// </summary>
        private double sum;

        protected internal override void Update()
        {
            // Enough work to be the costliest entry by far.
            for (int i = 1; i < 200_000; i++)
            {
                sum += Math.Sqrt(i);
            }
        }
    }
}
