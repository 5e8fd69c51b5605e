/*
 * Checks two ways of asking whether the internet is reachable, with the probe replaced by the
 * rig's scripted one. CheckConnection returns a handle, asks up to two sites off the main thread
 * and raises an event; the coroutine version asks one site and answers through a callback. Results
 * arrive only while the rig steps frames, so the tests start a check, step until it is done, and
 * then read the recorded requests.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class InternetUtilsTests : IDisposable
{
    private readonly FrameRig rig = new();
    /// <summary>
    /// Holds one entry per raised event, true if it came on the main thread, so it shows both the
    /// count and the thread.
    /// </summary>
    private readonly List<bool> eventsOnMainThread = new();

    public InternetUtilsTests()
    {
        InternetUtils.InternetConnectionChecked += OnChecked;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The second site is asked only if the first one answered, hence one request in the middle
    /// rows. An error status fails this check, just as an unreachable site does.
    /// </summary>
    [Theory]
    [InlineData(ProbeOutcome.Answered, ProbeOutcome.Answered, true, 2)]
    [InlineData(ProbeOutcome.Unreachable, ProbeOutcome.Answered, false, 1)]
    [InlineData(ProbeOutcome.ErrorStatus, ProbeOutcome.Answered, false, 1)]
    [InlineData(ProbeOutcome.Answered, ProbeOutcome.Unreachable, false, 2)]
    public void CheckAsksTheSitesInTurnAndAnswersOnTheMainThread(ProbeOutcome first, ProbeOutcome second, bool expected, int requestCount)
    {
        rig.Probe.Set(InternetUtils.FirstProbeSite, first);
        rig.Probe.Set(InternetUtils.SecondProbeSite, second);

        ConnectionCheck check = InternetUtils.CheckConnection();
        Assert.True(rig.StepUntil(() => check.IsDone, 5f));

        Assert.Equal(expected, check.IsConnected);
        Assert.Equal(new[] { true }, eventsOnMainThread);
        var requests = rig.Probe.Requests;
        Assert.Equal(requestCount, requests.Count);
        Assert.Equal(InternetUtils.FirstProbeSite, requests[0].Address);
        Assert.All(requests, r => Assert.False(r.IsHead));
        Assert.All(requests, r => Assert.False(r.IsOnMainThread));
        Assert.True(InternetUtils.LastFirstSitePingTime >= 0f);
        Assert.True(InternetUtils.LastSecondSitePingTime >= 0f);
        if (!expected)
        {
            // A failed check records the failed probe's time in both.
            Assert.Equal(InternetUtils.LastFirstSitePingTime, InternetUtils.LastSecondSitePingTime);
        }
    }

    [Fact]
    public void SlowProbeNeverHoldsUpTheFrames()
    {
        rig.Probe.Hold();
        ConnectionCheck check = InternetUtils.CheckConnection();

        // The probe is held, so 50 frames have to pass with the check still pending and no event
        // raised.
        rig.StepFreely(50);

        Assert.Equal(50, Time.FrameCount);
        Assert.False(check.IsDone);
        Assert.Empty(eventsOnMainThread);

        // Chosen while the probe is still held, so that its release ends the check with a failure.
        rig.Probe.DefaultOutcome = ProbeOutcome.Unreachable;
        rig.Probe.Release();
        Assert.True(rig.StepUntil(() => check.IsDone, 5f));
        Assert.False(check.IsConnected);
        Assert.Single(eventsOnMainThread);
    }

    /// <summary>
    /// An error status counts as connected here, unlike in CheckConnection, because it still proves
    /// that a server answered.
    /// </summary>
    [Theory]
    [InlineData(ProbeOutcome.Answered, true)]
    [InlineData(ProbeOutcome.ErrorStatus, true)]
    [InlineData(ProbeOutcome.Unreachable, false)]
    public void ResumableCheckCountsAnyServerAnswerAsConnected(ProbeOutcome outcome, bool expected)
    {
        rig.Probe.DefaultOutcome = outcome;
        var answers = new List<(bool Connected, bool OnMain)>();
        Coroutines.StartUnowned(InternetUtils.CheckInternetConnectionAsync(connected => answers.Add((connected, MainThread.IsMainThread)), 3));

        Assert.True(rig.StepUntil(() => answers.Count > 0, 5f));

        Assert.Equal(new[] { (expected, true) }, answers);
        (string address, bool isHead, _) = Assert.Single(rig.Probe.Requests);
        Assert.Equal(InternetUtils.FirstProbeSite, address);
        Assert.True(isHead);
        // This version reports through its callback alone and does not raise the shared event.
        Assert.Empty(eventsOnMainThread);
    }

    /// <summary>
    /// Only absolute http and https addresses are taken. For the others the property reads as the
    /// default site and one warning is logged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    public void ProbeSitesTakeOnlyWebAddresses(string address, bool isTaken)
    {
        InternetUtils.FirstProbeSite = address;

        Assert.Equal(isTaken ? address : InternetUtils.DefaultFirstProbeSite, InternetUtils.FirstProbeSite);
        Assert.Equal(isTaken ? 0 : 1, rig.Warnings.Count());
    }

    private void OnChecked(object? sender, EventArgs e) => eventsOnMainThread.Add(MainThread.IsMainThread);
}
