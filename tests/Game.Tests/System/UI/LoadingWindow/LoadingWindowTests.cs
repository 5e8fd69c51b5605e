/*
 * Checks when the loading window covers the game: during start-up, the first load of the main
 * scene, a cloud save and a sign-in. Tests that need an interface build their own rig, as they
 * differ in preloader and load length. The rig's Opened list records window names in opening
 * order, and clearing it after set-up leaves only what the tested action opened. A last theory
 * checks the percentage calculation alone.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class LoadingWindowTests : IDisposable
{
    /// <summary>
    /// Null until a test builds it. The percentage theory never does, hence the null check in
    /// Dispose.
    /// </summary>
    private InterfaceRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void StartCoversTheGameWhileTheStartUpSequenceDoesThenOpensTheMenu()
    {
        rig = new InterfaceRig(withPreloader: true);
        // The mode is set before the first step because it decides the cover's text: a percentage
        // in Release, the module line otherwise.
        rig.Debug.ChangeDebugState(DebugManager.Mode.Release);

        rig.Step();
        Assert.True(rig.Loading.IsOpened);
        Assert.Same(rig.Loading, Window.CurWindow);
        Assert.Equal(0f, Time.TimeScale);

        Preloader preloader = rig.Preloader!;
        // Ends when the preloader stops blocking the game or reports its load ended, whichever
        // comes first. The time check inside makes a stuck preloader fail the test instead of
        // looping forever.
        while (preloader.IsGameBlockActive && !preloader.IsLoadEnded)
        {
            Assert.True(rig.Loading.IsOpened);
            Assert.False(rig.Menu.IsOpened);
            rig.Step();
            Assert.True(FrameRig.Now < 16.0);
            // With only the scene module ended, one of six is 16.67 percent, shown as 17. The log
            // check at the end expects the same number.
            if (preloader.LoadAttemptCompletedMask == Preloader.ModuleId.Scene)
            {
                Assert.Equal("v" + Application.Version + " 17%", rig.Loading.preloadStatusText!.Content);
            }
        }

        // One more frame, in which the cover gives way to the menu.
        rig.Step();
        Assert.True(rig.Menu.IsOpened);
        Assert.Equal(new[] { nameof(LoadingWindow), nameof(MenuWindow) }, rig.Opened);
        Assert.Equal(string.Empty, rig.Loading.preloadStatusText!.Content);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(rig.Frame.Entries, e => e.Message == "Preloader: 17/100 " + "v" + Application.Version + " Scene + ");
    }

    [Fact]
    public void OutsideReleaseModeTheCoverShowsTheModuleLine()
    {
        rig = new InterfaceRig(withPreloader: true);
        rig.Debug.ChangeDebugState(DebugManager.Mode.Development);

        Assert.True(rig.StepUntil(() => rig.Preloader!.LoadAttemptCompletedMask != Preloader.ModuleId.None, 5f));

        Assert.Equal(rig.Preloader!.ModulesStatusLine, rig.Loading.preloadStatusText!.Content);
    }

    [Fact]
    public void TheFirstPlayCoversTheLoadAndLaterSwitchesGoStraightToTheMainWindow()
    {
        // Stretches the scene load over at least four frames, so there is something for the cover
        // to hide; the frame count below confirms it.
        rig = new InterfaceRig(mainLoadFrames: 4);
        rig.StartToMenu();
        rig.Opened.Clear();

        rig.Menu.Play();
        Assert.True(rig.Loading.IsOpened);
        Assert.Same(rig.Menu, rig.Loading.PrevWindow);
        int coveredFrames = 0;
        while (!rig.Game.IsOpened)
        {
            Assert.True(rig.Loading.IsOpened);
            rig.Step();
            // A load that never finishes fails here after 20 frames.
            Assert.True(++coveredFrames < 20);
        }

        Assert.True(coveredFrames >= 4);
        Assert.Equal(SceneId.Main, rig.Changer.CurActiveScene.Id);
        Assert.Equal(new[] { nameof(LoadingWindow), nameof(GameWindow) }, rig.Opened);
        Assert.Equal(1f, Time.TimeScale);

        rig.Opened.Clear();
        Input.OnToMainMenuPressed();
        Assert.Equal(new[] { nameof(MenuWindow) }, rig.Opened);

        rig.Opened.Clear();
        // No frame is stepped between this call and the check: once the main scene has been
        // loaded, play opens the game window within the call. The three steps afterwards show that
        // nothing replaces it.
        rig.Menu.Play();
        Assert.Equal(new[] { nameof(GameWindow) }, rig.Opened);
        rig.Step(3);
        Assert.True(rig.Game.IsOpened);
    }

    [Fact]
    public void ACloudSaveFromTheSettingsWindowIsCoveredAndTheSettingsWindowComesBack()
    {
        rig = new InterfaceRig();
        rig.StartToMenu();
        rig.SignIn();
        rig.Menu.OpenSettings();
        rig.Step();
        rig.Opened.Clear();

        // The press returns while the save is still running, so the cover can be seen before any
        // frame is stepped.
        rig.Find<CloudSaveButton>("SettingsWindow/Panel/Rows/Viewport/Content/CloudRow/Controls/CloudSaveButton").Press();

        Assert.True(rig.Save.IsSavingToCloud);
        Assert.True(rig.Loading.IsOpened);
        // The cover remembers the window it replaced, which is how the settings window can come
        // back.
        Assert.Same(rig.SettingsPage, rig.Loading.PrevWindow);
        Assert.True(rig.StepUntil(() => !rig.Save.IsSavingToCloud, 5f));
        rig.Step();

        Assert.True(rig.SettingsPage.IsOpened);
        Assert.Equal(new[] { nameof(LoadingWindow), nameof(SettingsWindow) }, rig.Opened);
    }

    /// <summary>
    /// Unlike a cloud save, a sign-in does not return to the settings window it was started from;
    /// it ends in the menu.
    /// </summary>
    [Fact]
    public void ASignInStartedFromTheSettingsWindowEndsInTheMainWindow()
    {
        rig = new InterfaceRig();
        rig.StartToMenu();
        rig.Menu.OpenSettings();
        rig.Step();
        rig.Opened.Clear();

        rig.Find<SignInButton>("SettingsWindow/Panel/Rows/Viewport/Content/AccountRow/Controls/SignInButton").Press();
        Assert.True(rig.Loading.IsOpened);
        Assert.True(rig.StepUntil(() => !rig.Social.IsAuthenticating, 5f));
        rig.Step();

        Assert.True(rig.Menu.IsOpened);
        Assert.Equal(new[] { nameof(LoadingWindow), nameof(MenuWindow) }, rig.Opened);
    }

    [Fact]
    public void ACloudSaveThatAsksNotToPauseNeverShowsTheCover()
    {
        rig = new InterfaceRig();
        rig.StartToMenu();
        rig.SignIn();
        rig.Opened.Clear();

        rig.Save.SaveToCloud(null, withoutGamePause: true);
        Assert.True(rig.Save.IsSavingToCloud);
        Assert.True(rig.StepUntil(() => !rig.Save.IsSavingToCloud, 5f));
        rig.Step();

        // The list covers the whole save, so even a cover that came and went between two checks
        // would be caught.
        Assert.Empty(rig.Opened);
        Assert.True(rig.Menu.IsOpened);
    }

    /// <summary>
    /// The share of six modules is rounded to the nearest multiple of the step. Two of six is
    /// 33.33: step 1 gives 33, step 5 gives 35 (6.67 steps become 7) and step 10 gives 30 (3.33
    /// become 3). The value 127 has seven bits set, yet the result must stop at 100.
    /// </summary>
    [Theory]
    [InlineData(Preloader.ModuleId.None, 1f, 0f)]
    [InlineData(Preloader.ModuleId.Scene | Preloader.ModuleId.Ads, 1f, 33f)]
    [InlineData(Preloader.ModuleId.Scene | Preloader.ModuleId.Ads | Preloader.ModuleId.Soc, 1f, 50f)]
    [InlineData(Preloader.ModuleId.Scene | Preloader.ModuleId.Ads | Preloader.ModuleId.Soc | Preloader.ModuleId.Cld, 1f, 67f)]
    [InlineData(Preloader.ModuleId.Scene | Preloader.ModuleId.Ads, 5f, 35f)]
    [InlineData(Preloader.ModuleId.Scene | Preloader.ModuleId.Ads, 10f, 30f)]
    [InlineData((Preloader.ModuleId)127, 1f, 100f)]
    public void ProgressCountsEndedModulesOutOfSixRoundedToTheStep(Preloader.ModuleId ended, float rounding, float percent)
    {
        Assert.Equal(percent, LoadingWindow.ProgressPercent(ended, rounding), 3);
    }
}
