/*
 * Checks that a resolution picked in the menu survives into the next start when the player never
 * began a game. Two hosts are booted one after the other on the same temporary folder, which is
 * the only thing meant to carry the choice across. The first must be disposed before the second
 * boots, and Dispose deletes the folder once both are gone.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class SettingsKeptTests : IDisposable
{
    private const string Panel = "SettingsWindow/Panel/";
    private const string Rows = Panel + "Rows/Viewport/Content/";
    /// <summary>
    /// A new Guid for each test instance keeps runs from reading each other's saved settings.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-settings-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AResolutionChosenInTheMenuIsKeptByTheNextStartThoughThePlayerNeverPlayed()
    {
        using (var first = Boot())
        {
            first.Click("MenuWindow/Panel/SettingsButton");
            first.Click(Rows + "ResolutionRow/Controls/Previous");
            Assert.Equal(ResolutionSetting.Quality.Medium, SettingsManager.Instance!.displayedResolutionQuality);
            first.Click(Panel + "BackButton");
            Assert.True(MenuWindow.Instance!.IsOpened);

            // The run ends without the menu's Quit: a closed terminal, a crash.
            SaveManager.Instance!.FinishPendingWrites();
        }

        using HeadlessHost second = Boot();

        // The value in force and the value shown in the window are separate members, and both have
        // to come back.
        Assert.Equal(ResolutionSetting.Quality.Medium, SettingsManager.Instance!.curResolutionQuality);
        Assert.Equal(ResolutionSetting.Quality.Medium, SettingsManager.Instance.displayedResolutionQuality);
    }

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(folder);

        // A desktop window offers smaller sizes of its own shape.
        ResolutionSetting.FullScreenModes = ResolutionSetting.WindowSizesWithin(new ScreenResolution(HeadlessHost.ScreenWidth, HeadlessHost.ScreenHeight));
        host.BootToMenu();
        return host;
    }
}
