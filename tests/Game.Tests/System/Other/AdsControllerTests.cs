/*
 * Checks the advert controller against the advertising service: what each request is answered,
 * when a placement is ready and how failed loads are retried. Tests set failures on the service,
 * call the controller and step the frame rig until the answer or state they wait for arrives.
 * Answers are collected in lists, so a missing or repeated callback shows up as well as a wrong
 * value.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

public sealed class AdsControllerTests : IDisposable
{
    private readonly FrameRig rig = new();
    private readonly List<bool> shownRewarded = new();
    private readonly AdsController ads;

    public AdsControllerTests()
    {
        ads = new GameObject("Ads").AddComponent<AdsController>();
        AdsController.AdShown += (_, e) => shownRewarded.Add(e.isRewarded);
        rig.Step();
    }

    private static AdvertisingService Service => AdvertisingService.Instance;

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RewardedAdvertPaysOnlyWhenWatchedToTheEnd(bool isSkipped, bool expected)
    {
        LoadRewarded();
        AdvertPresentation? shown = null;
        // Subscribing makes the test act as the advert window, so it must close the presentation
        // itself with Skip or Finish.
        Service.AdvertPresenting += presentation => shown = presentation;
        var answers = new List<bool>();

        ads.ShowAd(true, answers.Add);
        Assert.True(rig.StepUntil(() => shown != null, 2f));
        Assert.True(shown!.IsRewarded);
        Assert.True(shown.CanSkip);
        // While the countdown runs, Finish is refused and only Skip works; once it is over the two
        // swap, as the other branch checks.
        Assert.False(shown.Finish());
        if (isSkipped)
        {
            Assert.True(shown.Skip());
        }
        else
        {
            // The window closes once its countdown has run out.
            Assert.True(rig.StepUntil(() => shown.IsCountdownOver, 10f));
            Assert.False(shown.CanSkip);
            Assert.True(shown.Finish());
        }

        Assert.True(rig.StepUntil(() => answers.Count > 0, 2f));
        Assert.Equal(new[] { expected }, answers);
        // The shown event is raised for a skipped advert too; only the answer tells whether the
        // reward is due.
        Assert.Equal(new[] { true }, shownRewarded);
        Assert.False(ads.IsShowing);
        Assert.Null(Service.Current);
    }

    [Fact]
    public void WithoutAnAdvertWindowTheAdvertPlaysOutByItself()
    {
        LoadRewarded();
        var answers = new List<bool>();

        ads.ShowAd(true, answers.Add);
        // Stopping one second short of the full length shows that no answer comes early; the
        // advert is still current with time left.
        rig.StepSeconds(Service.AdvertSeconds - 1f);
        Assert.Empty(answers);
        Assert.NotNull(Service.Current);
        Assert.True(Service.Current!.RemainingSeconds > 0f);

        Assert.True(rig.StepUntil(() => answers.Count > 0, 3f));
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void PlacementIsNotReadyFromShowStartUntilLoadedAgain()
    {
        LoadRewarded();
        var answers = new List<bool>();

        ads.ShowAd(true, answers.Add);
        // Readiness drops within the ShowAd call itself, before any frame is stepped, and is still
        // false when the answer arrives. Only a later load restores it.
        Assert.False(ads.AdLoadStates[AdPlacement.rewarded]);
        Assert.True(rig.StepUntil(() => answers.Count > 0, 20f));
        Assert.False(ads.AdLoadStates[AdPlacement.rewarded]);

        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 5f));
    }

    [Fact]
    public void EveryRequestHearsBack()
    {
        var answers = new List<(string Case, bool Result)>();

        ads.ShowAd(true, r => answers.Add(("not loaded", r)));
        ads.ShowAd(false, r => answers.Add(("interstitial", r)));
        LoadRewarded();
        ads.ShowAd(true, r => answers.Add(("first", r)));
        ads.ShowAd(true, r => answers.Add(("while showing", r)));
        // The first rewarded request fails because nothing is loaded, while the interstitial is
        // answered true even so. The request made during a showing is refused at once, ahead of
        // the advert that is still playing, so "first" comes last.
        Assert.Equal(new[] { ("not loaded", false), ("interstitial", true), ("while showing", false) }, answers);

        Assert.True(rig.StepUntil(() => answers.Count == 4, 20f));
        Assert.Equal(("first", true), answers[3]);

        // The placement must be loaded again before the failure is set, or the request would be
        // refused as not loaded and the show failure would go untested.
        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 5f));
        Service.ShowFailure = AdvertError.InternalError;
        ads.ShowAd(true, r => answers.Add(("show failure", r)));
        Assert.True(rig.StepUntil(() => answers.Count == 5, 5f));
        Assert.Equal(("show failure", false), answers[4]);
        Assert.False(ads.IsShowing);
        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 5f));
    }

    [Fact]
    public void FailedInitialisationAnswersEveryRewardedRequestWithFalse()
    {
        Service.InitializationFailure = AdvertError.InternalError;
        ads.Initialize();
        // The wait is on the attempt having ended, since IsInitialized stays false after a failure
        // and could not signal it.
        Assert.True(rig.StepUntil(() => ads.IsInitializationAttemptEnded, 5f));
        var answers = new List<bool>();

        ads.ShowAd(true, answers.Add);

        Assert.False(ads.IsInitialized);
        Assert.Equal(new[] { false }, answers);
        Assert.Contains(rig.Entries, e => e.Message == "Ads initialize FAILURE");
    }

    [Fact]
    public void LoadRetryWaitsForScaledTimeAndRunsOnce()
    {
        Service.LoadFailure = AdvertError.NoFill;
        ads.Initialize();
        Assert.True(rig.StepUntil(() => ads.IsInitialized, 5f));
        rig.StepSeconds(2f);
        int firstRound = Service.LoadRequestCount;
        // Two requests make one round, covering the rewarded and the interstitial placement.
        Assert.Equal(2, firstRound);

        // A paused game pauses the retry.
        Time.TimeScale = 0f;
        rig.StepSeconds(60f);
        Assert.Equal(firstRound, Service.LoadRequestCount);

        Time.TimeScale = 1f;
        Service.LoadFailure = null;
        // Of the time after the pause, 28 seconds bring no retry and 5 more bring one round, so
        // the count goes from 2 to 4. The 60 paused seconds counted for nothing.
        rig.StepSeconds(28f);
        Assert.Equal(firstRound, Service.LoadRequestCount);
        rig.StepSeconds(5f);
        Assert.Equal(firstRound + 2, Service.LoadRequestCount);
        Assert.True(ads.AdLoadStates[AdPlacement.rewarded]);
        Assert.True(ads.AdLoadStates[AdPlacement.interstitial]);

        // 40 seconds is longer than the retry took to come, so a retry that kept repeating after
        // success would raise the count.
        rig.StepSeconds(40f);
        Assert.Equal(firstRound + 2, Service.LoadRequestCount);
    }

    /// <summary>
    /// Initialises the controller and steps until the rewarded placement is ready, failing the test
    /// after 10 seconds. It does not wait for the interstitial.
    /// </summary>
    private void LoadRewarded()
    {
        ads.Initialize();
        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 10f));
    }
}
