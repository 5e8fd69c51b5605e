/*
 * Walks from the menu to the privacy policy window and back, once by Escape and once by the back
 * button. Addresses that the window opens are collected in a list through the browser hook.
 */
using Howlwood.Engine.Input;

namespace Howlwood.Game.Tests.Frame;

public sealed class PrivacyPolicyWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();
    private readonly List<Uri> opened = new();

    public PrivacyPolicyWindowTests()
    {
        // Set before start-up, so an address opened at any point lands in the list.
        BrowserLink.OpenerOverride = opened.Add;
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheMenuOpensThePrivacyPolicyWhoseButtonOpensTheSetAddressAndEscapeReturns()
    {
        AdManager.Instance!.privacyPolicyUrl = "https://example.org/howlwood-privacy";
        rig.Click("MenuWindow/Panel/PrivacyButton");
        PrivacyPolicyWindow privacy = PrivacyPolicyWindow.Instance!;
        Assert.True(privacy.IsOpened);
        Assert.False(rig.Menu.IsOpened);

        rig.Click("PrivacyPolicyWindow/Panel/OpenButton");
        // The whole list is compared, so one click must open exactly one address.
        Assert.Equal(new[] { new Uri("https://example.org/howlwood-privacy") }, opened);

        rig.Press(Key.Escape);
        Assert.True(rig.Menu.IsOpened);
        Assert.False(privacy.IsOpened);

        rig.Click("MenuWindow/Panel/PrivacyButton");
        rig.Click("PrivacyPolicyWindow/Panel/BackButton");
        Assert.True(rig.Menu.IsOpened);
    }
}
