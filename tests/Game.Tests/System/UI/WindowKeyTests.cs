/*
 * Checks that windows answer the keyboard through their own buttons: a key must raise the button's
 * OnClick once, and do nothing when the button is dimmed, hidden or in a window other than the
 * open one. Each test starts at the menu on a fresh rig, opens a window by type name where needed,
 * counts clicks with a handler and presses keys through the rig. The last test walks all WindowKey
 * components and compares each badge with its role.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class WindowKeyTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public WindowKeyTests()
    {
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row names a window type, the path of its button and a key: Enter and Space for the menu
    /// and hints windows, Escape for the rest.
    /// </summary>
    [Theory]
    [InlineData("MenuWindow", "MenuWindow/Panel/PlayButton", Key.Enter)]
    [InlineData("MenuWindow", "MenuWindow/Panel/PlayButton", Key.Space)]
    [InlineData("HintsWindow", "HintsWindow/Panel/CloseButton", Key.Enter)]
    [InlineData("HintsWindow", "HintsWindow/Panel/CloseButton", Key.Space)]
    [InlineData("AchievementsWindow", "AchievementsWindow/Panel/CloseButton", Key.Escape)]
    [InlineData("SettingsWindow", "SettingsWindow/Panel/BackButton", Key.Escape)]
    [InlineData("PrivacyPolicyWindow", "PrivacyPolicyWindow/Panel/BackButton", Key.Escape)]
    [InlineData("TalentsWindow", "TalentsWindow/Panel/BackButton", Key.Escape)]
    [InlineData("SkinWindow", "SkinWindow/Panel/BackButton", Key.Escape)]
    public void TheKeyPressesTheWindowsVeryButton(string window, string button, Key key)
    {
        Open(window);
        int clicks = 0;
        // Counting on the button's own event shows that the key goes through the button; exactly
        // one also rules out a press handled twice.
        rig.Find<Button>(button).OnClick += () => clicks++;

        rig.Press(key);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADimmedOrHiddenButtonIgnoresItsKey()
    {
        Button play = rig.Find<Button>("MenuWindow/Panel/PlayButton");
        int clicks = 0;
        play.OnClick += () => clicks++;
        CanvasGroup dimmed = play.GameObject.AddComponent<CanvasGroup>();
        dimmed.IsInteractable = false;

        rig.Press(Key.Enter);
        Assert.Equal(0, clicks);
        Assert.True(rig.Menu.IsOpened);

        // Lifts the dimming before hiding the button, so the next press tests hiding alone.
        dimmed.Enabled = false;
        play.GameObject.SetActive(false);
        rig.Press(Key.Enter);
        Assert.Equal(0, clicks);

        // With both obstacles gone the same key must click, which proves that the zeros above came
        // from the button's state and not from a dead handler or key.
        play.GameObject.SetActive(true);
        rig.Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AKeyPressesOnlyTheOpenWindowsButton()
    {
        Open("SettingsWindow");
        int menuClicks = 0;
        rig.Find<Button>("MenuWindow/Panel/PlayButton").OnClick += () => menuClicks++;

        rig.Press(Key.Enter);

        Assert.Equal(0, menuClicks);
        Assert.True(rig.SettingsPage.IsOpened);
    }

    [Fact]
    public void EveryKeyedButtonShowsItsKey()
    {
        // Asks for inactive objects too, since windows that are closed at the menu must be checked
        // as well.
        List<WindowKey> keys = GameObject.FindObjectsOfType<WindowKey>(true);
        // A floor on the count, because the loop below would pass without checking anything if the
        // search came back empty.
        Assert.True(keys.Count >= 20, "only " + keys.Count + " window buttons answer a key");
        foreach (WindowKey key in keys)
        {
            Window? owner = key.GetComponentInParent<Window>(includeInactive: true);
            Assert.True(owner != null, key.GameObject.Name + " is in no window");
            Transform? badge = key.Transform.Find("Key/Text");
            Assert.True(badge != null, key.GameObject.Name + " in " + owner!.GameObject.Name + " shows no key");
            // Main buttons must read "Enter", even where Space works too; any other role must read
            // "Esc".
            Assert.Equal(key.role == WindowKeyRole.Main ? "Enter" : "Esc", badge!.GameObject.GetComponent<Text>()!.Content);
        }
    }

    /// <summary>
    /// Matches the exact runtime type name among the registered windows and throws when none fits,
    /// so a misspelt test row fails here.
    /// </summary>
    private static void Open(string name)
    {
        foreach (Window window in Window.Instances)
        {
            if (window.GetType().Name == name)
            {
                window.Open();
                return;
            }
        }

        throw new InvalidOperationException("No window " + name);
    }
}
