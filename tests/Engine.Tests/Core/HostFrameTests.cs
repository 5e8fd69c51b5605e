/*
 * Checks that input set on the headless host reaches behaviours in the same frame, and that the
 * host's stepping helpers and the clocks agree on time. Input is queued on the host between steps,
 * and InputProbe writes down what its Update sees. The timing tests compare Time's counters with
 * FramesIn, or feed Time.BeginFrame directly to reach very large times.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;

namespace Howlwood.Engine.Tests.Core;

/// <summary>The one frame every host runs: the input frame starts, the source fills it, the engine steps.</summary>
public sealed class HostFrameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WhatTheSourceReadsReachesThatFramesUpdateAndItsEdgesLastOneFrame()
    {
        InputProbe probe = new GameObject("probe").AddComponent<InputProbe>();
        host.Step();

        host.HoldKey(Key.Space);
        host.Pointer(new Vector2(10f, 20f), PointerPhase.Began);
        host.Step();
        host.Step();
        host.ReleaseKey(Key.Space);
        host.Step();

        // One entry per step: nothing yet, then key and pointer arriving, then the key merely held
        // with the pointer gone, then the release, where "held" is already false.
        Assert.Equal(new[] { "-", "down held pointer", "held", "up" }, probe.Frames);
    }

    [Fact]
    public void StepSecondsRunsWholeFramesOfTheOneLength()
    {
        host.StepSeconds(0.5f);

        Assert.Equal(HeadlessHost.FramesIn(0.5f), Time.FrameCount);
        Assert.Equal(0.5f, Time.UnscaledTime, 3);
    }

    /// <summary>
    /// 2^20 seconds is about 12 days and 2^24 about 194. A float near 2^20 moves in steps of 0.125,
    /// so adding 1/60 would round away and the clock would stand still.
    /// </summary>
    [Theory]
    [InlineData(1 << 20)]
    [InlineData(1 << 24)]
    public void AfterDaysOfPlayASecondOfFramesStillAddsASecondToTheClocks(int startSeconds)
    {
        // The cap is raised so that the single huge frame counts in full, then lowered again
        // before the normal frames.
        Time.MaximumDeltaTime = startSeconds;
        Time.BeginFrame(startSeconds);
        Time.MaximumDeltaTime = 1f / 3f;

        for (int i = 0; i < 60; i++)
        {
            Time.BeginFrame(1f / 60f);
        }

        Assert.Equal(startSeconds + 1.0, Time.GameTime, 5);
        Assert.Equal(startSeconds + 1.0, Time.UnscaledTime, 5);
    }

    [Fact]
    public void StepUntilStopsOnTheFrameTheConditionHoldsAndGivesUpAtItsLimit()
    {
        Assert.True(host.StepUntil(() => Time.FrameCount == 7));
        // The condition is tested after each frame, so stepping stops at 7 without running an
        // eighth.
        Assert.Equal(7, Time.FrameCount);

        Assert.False(host.StepUntil(() => false, 0.1f));
        Assert.Equal(7 + HeadlessHost.FramesIn(0.1f), Time.FrameCount);
    }

    private sealed class InputProbe : Behaviour
    {
        public List<string> Frames { get; } = new();

        protected internal override void Update()
        {
            var seen = new List<string>();
            if (InputDevices.GetKeyDown(Key.Space))
            {
                seen.Add("down");
            }

            if (InputDevices.GetKey(Key.Space))
            {
                seen.Add("held");
            }

            if (InputDevices.GetKeyUp(Key.Space))
            {
                seen.Add("up");
            }

            if (InputDevices.PointerCount > 0)
            {
                seen.Add("pointer");
            }

            // A frame without input still adds "-", so positions in the list match the steps.
            Frames.Add(seen.Count == 0 ? "-" : string.Join(" ", seen));
        }
    }
}
