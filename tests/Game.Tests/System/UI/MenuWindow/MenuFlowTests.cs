/*
 * Follows the player's routes between the menu, settings and game windows, by button and by key.
 * The constructor brings a fresh rig to the menu, and each test acts from there. Entering play
 * loads a scene and is waited for, while the ways back are checked straight after the input.
 * Window, current scene and time scale are checked together where they have to change as one.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class MenuFlowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public MenuFlowTests()
    {
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void PlayLoadsTheMainSceneAndOpensTheGameWindowWhichKeepsTimeRunning()
    {
        rig.Click("MenuWindow/Panel/PlayButton");

        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        Assert.Equal(SceneId.Main, rig.Changer.CurActiveScene.Id);
        // The changer's own record and the engine's active scene are checked separately, as one
        // could change without the other.
        Assert.Equal(InterfaceRig.MainSceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EnterPlaysAndEscapeReturnsToTheMenu()
    {
        rig.Press(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));

        rig.Press(Key.Escape);

        Assert.True(rig.Menu.IsOpened);
        Assert.Equal(SceneId.Menu, rig.Changer.CurActiveScene.Id);
        Assert.Equal(SceneData.menuSceneName, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void TheGameWindowsMenuButtonReturnsToTheMenu()
    {
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));

        rig.Click("GameWindow/MenuButton");

        Assert.True(rig.Menu.IsOpened);
        Assert.Equal(SceneId.Menu, rig.Changer.CurActiveScene.Id);
    }

    [Fact]
    public void SettingsOpenFromTheMenuAndEscapeGoesBack()
    {
        rig.Click("MenuWindow/Panel/SettingsButton");
        Assert.True(rig.SettingsPage.IsOpened);
        // The settings window stops time, and going back to the menu must start it again.
        Assert.Equal(0f, Time.TimeScale);

        rig.Press(Key.Escape);

        Assert.True(rig.Menu.IsOpened);
        Assert.Equal(SceneId.Menu, rig.Changer.CurActiveScene.Id);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each key is tried in the window where it has no job: Escape must not leave the menu, and
    /// Enter must not restart play.
    /// </summary>
    [Fact]
    public void EscapeInTheMenuAndEnterInTheGameDoNothing()
    {
        rig.Press(Key.Escape);
        Assert.True(rig.Menu.IsOpened);

        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        rig.Press(Key.Enter);
        Assert.True(rig.Game.IsOpened);
        Assert.Equal(SceneId.Main, rig.Changer.CurActiveScene.Id);
    }

    [Fact]
    public void QuitSavesThenQuits()
    {
        // Counted beforehand, because files already present would make a plain existence check
        // pass without a save on quitting.
        int files = Directory.GetFiles(rig.Frame.Folder, "SaveData*").Length;

        rig.Click("MenuWindow/Panel/QuitButton");

        Assert.True(Runtime.HasQuit);
        Assert.True(Directory.GetFiles(rig.Frame.Folder, "SaveData*").Length > files);
    }

    [Fact]
    public void TheAchievementsButtonAsksThePlatformFirstAndThenAnnouncesThePress()
    {
        // Both handlers write to one list, so the order of the two events is checked as well as
        // the fact that they happen.
        var order = new List<string>();
        PlayGamesService.Instance.AchievementsScreenRequested += () => order.Add("platform");
        MenuWindow.AchievementsButtonPressed += (_, _) => order.Add("pressed");

        rig.Click("MenuWindow/Panel/AchievementsButton");

        Assert.Equal(new[] { "platform", "pressed" }, order);
    }
}
