/*
 * Drives the advert window through a full interface rig: an AdsController asks for an advert, the
 * AdvertisingService presents it, and the window counts down and passes on the player's choice.
 * The constructor brings every test to the same start, with both placements loaded and the game
 * window open. Tests then show an advert, step frames or click the buttons, and check the window,
 * the time scale, the audio pause and the answers the caller received. Those answers gather in one
 * list, so both their values and their number are checked.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class AdvertWindowTests : IDisposable
{
    /// <summary>
    /// Relative to the rig's root; the paths of the buttons and the card are built by adding to it.
    /// </summary>
    private const string PanelPath = "AdvertWindow/Panel";

    private readonly InterfaceRig rig = new();
    private readonly AdsController ads;
    private readonly AdvertWindow advert;
    /// <summary>
    /// Filled by the callback given to ShowAd. An empty list means the caller has not been answered
    /// yet.
    /// </summary>
    private readonly List<bool> answers = new();

    /// <summary>
    /// The order matters: the controller exists before the rig starts, and both placements must
    /// report loaded before a test asks for an advert. The game window is opened last, so it is the
    /// one lying underneath.
    /// </summary>
    public AdvertWindowTests()
    {
        ads = new GameObject("Ads").AddComponent<AdsController>();
        rig.StartToMenu();
        advert = rig.Find<AdvertWindow>("AdvertWindow");
        ads.Initialize();
        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded] && ads.AdLoadStates[AdPlacement.interstitial], 10f));
        rig.Game.Open();
        rig.Step();
    }

    private static AdvertisingService Service => AdvertisingService.Instance;

    /// <summary>
    /// Looked up on every use; a missing path fails the test with a null reference.
    /// </summary>
    private GameObject Panel => rig.Root.Transform.Find(PanelPath)!.GameObject;

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ShowsOverEveryWindowWithoutClosingTheOpenOne()
    {
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        ShowRewarded();

        Assert.True(Panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.IsPaused);
        // The window underneath is left open and nothing else opened.
        Assert.Same(rig.Game, Window.CurWindow);
        Assert.True(rig.Game.IsOpened);
        Assert.Equal(nameof(GameWindow), rig.Opened[^1]);
        // Drawn after everything but the error window.
        Transform root = rig.Root.Transform;
        // With ten children, for example, the advert must have index 8 and the error window index
        // 9.
        Assert.Equal(root.ChildCount - 2, advert.Transform.GetSiblingIndex());
        Assert.Equal("ErrorWindow", root.GetChild(root.ChildCount - 1).GameObject.Name);
    }

    [Fact]
    public void CountsDownInRealTimeWhileTheGameIsStopped()
    {
        ShowRewarded();
        Assert.Equal("5", CountdownText);
        Assert.True(Shown("SkipButton"));
        Assert.False(Shown("FinishButton"));
        Assert.True(Shown("Card/RewardNote"));
        double gameTime = Time.GameTime;

        // The countdown goes from 5 to 3 over these two seconds although the time scale is 0,
        // while the game clock stands still.
        rig.Frame.StepSeconds(2f);

        Assert.Equal("3", CountdownText);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
        // About three seconds remain, so a limit of four is enough. The extra step after it lets
        // the window show the new state before its buttons are checked.
        Assert.True(rig.StepUntil(() => Service.Current!.IsCountdownOver, 4f));
        rig.Step();
        Assert.False(Shown("SkipButton"));
        Assert.False(Shown("Card/Countdown"));
        Assert.True(Shown("FinishButton"));
        Assert.Equal(AdvertWindow.CollectTerm, rig.Find<LocalizedText>(PanelPath + "/FinishButton/Label").Term);
        // The end of the countdown alone answers nothing; the advert stays up until a button is
        // pressed.
        Assert.Empty(answers);
        Assert.True(advert.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkipAnswersAsTheServiceDoes(bool isRewarded)
    {
        if (isRewarded)
        {
            ShowRewarded();
        }
        else
        {
            // Only the service can show an interstitial; the controller answers those at once.
            Service.Show(AdvertisingService.InterstitialPlacementId, ads);
            Assert.True(rig.StepUntil(() => advert.IsShowing, 2f));
        }

        // Kept in a local so that its outcome can still be read after the window has closed.
        AdvertPresentation shown = advert.Current!;
        Assert.Equal(isRewarded, shown.IsRewarded);
        // Finishing is refused during the countdown, and the refusal must leave the advert open
        // for the skip below.
        Assert.False(advert.Finish());

        rig.Click(PanelPath + "/SkipButton");
        rig.Step();

        Assert.Equal(AdShowCompletionState.Skipped, shown.Outcome);
        Assert.False(advert.IsShowing);
        Assert.False(Panel.ActiveSelf);
        string placement = isRewarded ? AdvertisingService.RewardedPlacementId : AdvertisingService.InterstitialPlacementId;
        Assert.Contains(rig.Frame.Entries, e => e.Message == "Ad was shown. State = Skipped, placement id = " + placement);
        // Skipping a rewarded advert forfeits the reward; an interstitial has none to lose.
        Assert.Equal(isRewarded ? new[] { false } : Array.Empty<bool>(), answers);
    }

    /// <summary>
    /// The scale to return to depends on the window underneath: 1 over the game window, but 0 over
    /// the settings page, which keeps both time and audio paused after the advert has gone.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void FinishAfterTheCountdownPaysAndGivesTimeBack(bool isUnderPausingWindow, float expectedScale)
    {
        if (isUnderPausingWindow)
        {
            rig.SettingsPage.Open();
            rig.Step();
        }

        Window underneath = Window.CurWindow!;
        ShowRewarded();
        Assert.True(rig.StepUntil(() => Shown("FinishButton"), 8f));
        Assert.Equal(0f, Time.TimeScale);

        rig.Click(PanelPath + "/FinishButton");
        // The answer may arrive some frames after the click, so it is waited for, not read at
        // once.
        Assert.True(rig.StepUntil(() => answers.Count > 0, 2f));

        Assert.Equal(new[] { true }, answers);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(expectedScale, Time.TimeScale);
        Assert.Equal(isUnderPausingWindow, AudioListener.IsPaused);
        Assert.Same(underneath, Window.CurWindow);
        Assert.True(underneath.IsOpened);
        Assert.Null(Service.Current);
    }

    private string CountdownText => rig.Find<Text>(PanelPath + "/Card/Countdown/Number").Content;

    /// <summary>
    /// Reads the object's own active flag, so the result does not depend on whether its parents are
    /// active.
    /// </summary>
    private bool Shown(string path) => rig.Root.Transform.Find(PanelPath + "/" + path)!.GameObject.ActiveSelf;

    /// <summary>
    /// Returns only once the window is showing, since that can take some frames after the request.
    /// </summary>
    private void ShowRewarded()
    {
        ads.ShowAd(true, answers.Add);
        Assert.True(rig.StepUntil(() => advert.IsShowing, 2f));
    }
}
