/*
 * Checks which resolutions are offered for a screen, how the previous and next buttons step
 * through them, and what is saved, restored and logged. SettingsRig supplies the settings, the
 * save and a list of requested screen changes. The order matters in each test: the screen size and
 * any listed modes are set first, then Start builds the offer, then input events drive the
 * setting. Requests is the main evidence, as it shows what was really applied, including nothing
 * at all.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using ResolutionQuality = Howlwood.Game.ResolutionSetting.Quality;

namespace Howlwood.Game.Tests.Frame;

public sealed class ResolutionSettingTests : IDisposable
{
    private readonly SettingsRig rig;

    public ResolutionSettingTests() => rig = new SettingsRig();

    public void Dispose() => rig.Dispose();

    /// <summary>Offered resolutions as "quality WxH" from High down; only qualities with an entry.</summary>
    [Theory]
    [InlineData(1920, 1080, "High 1920x1080|Medium 1600x900|Low 1366x768")]
    [InlineData(2340, 1080, "High 2340x1080|Medium 1792x828")]
    [InlineData(2400, 1080, "High 2400x1080")]
    [InlineData(2246, 1080, "High 2246x1080|Medium 2240x1080|Low 2220x1080")]
    [InlineData(1080, 1920, "High 1080x1920")]
    [InlineData(1280, 1024, "High 1280x1024")]
    [InlineData(2048, 1536, "High 2048x1536|Medium 1600x1200|Low 1400x1050")]
    [InlineData(1440, 960, "High 1440x960|Medium 1280x854|Low 1152x768")]
    [InlineData(2560, 1600, "High 2560x1600|Medium 1920x1200|Low 1680x1050")]
    [InlineData(2160, 1080, "High 2160x1080|Medium 1440x720|Low 1280x640")]
    [InlineData(2268, 1080, "High 2268x1080|Medium 2240x1080|Low 2220x1080")]
    [InlineData(2316, 1080, "High 2316x1080|Medium 2280x1080|Low 1528x720")]
    [InlineData(1300, 1000, "High 1300x1000")]
    public void CandidatesFollowTheTableOfTheScreensShape(int width, int height, string expected)
    {
        SettingsRig.SetScreen(width, height);
        rig.Start();

        Assert.Equal(expected, Offered(ResolutionSetting.Instance!));
    }

    [Fact]
    public void AListedSetOfModesGivesTheLastThreeDistinctSortedByWidth()
    {
        var modes = new ScreenResolution[] { new(800, 600), new(1920, 1080), new(1280, 720), new(1920, 1080), new(1024, 768) };

        // Without the repeated 1920x1080 four sizes remain, 800, 1024, 1280 and 1920 wide; the
        // narrowest is dropped to leave three, in ascending order.
        List<ScreenResolution> list = ResolutionSetting.BuildCandidates(modes, new ScreenResolution(1920, 1080));

        Assert.Equal(new ScreenResolution[] { new(1024, 768), new(1280, 720), new(1920, 1080) }, list);
    }

    [Fact]
    public void ListedModesStoredAsHeightByWidthAreAppliedLandscape()
    {
        SettingsRig.SetScreen(1920, 1080);
        // Set before Start, because the offer is built there. Two modes fill High and Medium and
        // leave Low without an entry.
        ResolutionSetting.FullScreenModes = new ScreenResolution[] { new(1080, 1920), new(720, 1280) };
        rig.Start();
        ResolutionSetting setting = ResolutionSetting.Instance!;
        Assert.Equal("High 1080x1920|Medium 720x1280", Offered(setting));
        Assert.Empty(rig.Requests);

        Input.InvokePrevResolutionPressed(this);

        // The offer keeps 720x1280 as listed, but the request swaps the sides so that the wider
        // one is the width.
        Assert.Equal(new[] { (1280, 720, true) }, rig.Requests);
        // The device size is the largest mode turned landscape and divided by 96: 1920 / 96 = 20
        // and 1080 / 96 = 11.25.
        Assert.Equal((20f, 11.25f), (rig.Settings.DeviceScreenSize.X, rig.Settings.DeviceScreenSize.Y));
    }

    [Fact]
    public void TheLargestListedModeIsTheDevicesScreen()
    {
        SettingsRig.SetScreen(1280, 720);
        // 1080x2400 has the most pixels, though neither the greatest width as listed nor the
        // current screen size. It counts as 2400x1080, giving 25 by 11.25.
        ResolutionSetting.FullScreenModes = new ScreenResolution[] { new(1280, 720), new(1080, 2400), new(1920, 1080) };

        rig.Start(withAppliers: false);

        Assert.Equal(2400f / 96f, rig.Settings.DeviceScreenSize.X);
        Assert.Equal(1080f / 96f, rig.Settings.DeviceScreenSize.Y);
    }

    [Fact]
    public void StepsWalkTheOfferedQualitiesAndApplyTheirResolutions()
    {
        SettingsRig.SetScreen(1920, 1080);
        rig.Start();
        ResolutionSetting setting = ResolutionSetting.Instance!;
        int changes = 0;
        ResolutionSetting.QualityChanged += (_, _) => changes++;
        // Starting at High requests nothing, since the screen already has that size.
        Assert.Empty(rig.Requests);
        Assert.False(setting.CanIncreaseQuality);
        Assert.True(setting.CanDecreaseQuality);

        Input.InvokePrevResolutionPressed(this);
        Input.InvokePrevResolutionPressed(this);
        // A third press at Low has nowhere to go: it adds no request and raises no change event,
        // which keeps both counts at two.
        Input.InvokePrevResolutionPressed(this);

        Assert.Equal(new[] { (1600, 900, true), (1366, 768, true) }, rig.Requests);
        Assert.Equal(ResolutionQuality.Low, rig.Settings.displayedResolutionQuality);
        Assert.False(setting.CanDecreaseQuality);
        Assert.Equal(2, changes);

        Input.InvokeNextResolutionPressed(this);
        Assert.Equal((1600, 900, true), rig.Requests[^1]);
        Assert.Equal(ResolutionQuality.Medium, rig.Settings.displayedResolutionQuality);
    }

    [Fact]
    public void ThePreviousButtonStopsAtTheLowestOfferedQuality()
    {
        SettingsRig.SetScreen(2340, 1080);
        rig.Start();
        ResolutionSetting setting = ResolutionSetting.Instance!;

        Input.InvokePrevResolutionPressed(this);
        // This screen has no Low entry, so the second press must stop at Medium and not select a
        // quality without a resolution.
        Input.InvokePrevResolutionPressed(this);

        Assert.Equal(ResolutionQuality.Medium, rig.Settings.displayedResolutionQuality);
        Assert.Equal(new[] { (1792, 828, true) }, rig.Requests);
        Assert.False(setting.CanDecreaseQuality);
        Assert.True(setting.CanIncreaseQuality);
    }

    [Fact]
    public void WithOneOfferedResolutionNothingCanChange()
    {
        SettingsRig.SetScreen(2400, 1080);
        rig.Start();
        ResolutionSetting setting = ResolutionSetting.Instance!;
        int changes = 0;
        ResolutionSetting.QualityChanged += (_, _) => changes++;

        Input.InvokePrevResolutionPressed(this);
        // Choosing the quality that is already active is also a no-op: no request and no event, so
        // listeners don't hear about changes that didn't happen.
        setting.SetResolution(ResolutionQuality.High);

        Assert.False(setting.CanDecreaseQuality);
        Assert.False(setting.CanIncreaseQuality);
        Assert.Empty(rig.Requests);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void AChosenQualityIsTheSavedOneAtOnce()
    {
        SettingsRig.SetScreen(1920, 1080);
        rig.Start();
        // The menu is open and no game is running, the situation in which the choice must still
        // reach curResolutionQuality, the value that is saved, and not just the displayed one.
        MakeWindow<MenuWindow>("MenuWindow").Open();

        Input.InvokePrevResolutionPressed(this);
        Input.InvokePrevResolutionPressed(this);

        Assert.Equal(ResolutionQuality.Low, rig.Settings.displayedResolutionQuality);
        Assert.Equal(ResolutionQuality.Low, rig.Settings.curResolutionQuality);
    }

    [Fact]
    public void QuittingFromTheMenuWithoutPlayingKeepsTheChosenQuality()
    {
        SettingsRig.SetScreen(1920, 1080);
        rig.Start();
        MakeWindow<MenuWindow>("MenuWindow").Open();
        Input.InvokePrevResolutionPressed(this);
        // Saving straight from the menu stands for quitting there; after the restart both the
        // saved and the displayed quality must be the Medium chosen before.
        rig.Save.SaveToLocal();

        rig.Restart(1920, 1080);
        rig.Start();

        Assert.Equal(ResolutionQuality.Medium, rig.Settings.curResolutionQuality);
        Assert.Equal(ResolutionQuality.Medium, rig.Settings.displayedResolutionQuality);
    }

    [Fact]
    public void ASavedQualityTheScreenDoesNotOfferFallsBackToHigh()
    {
        SettingsRig.SetScreen(2340, 1080);
        // The callback plants the saved Low before the setting reads it. A 2340x1080 screen offers
        // High and Medium, so the saved value itself is corrected to High, and no resolution is
        // requested because High is the current size.
        rig.Start(before: s => s.curResolutionQuality = ResolutionQuality.Low);

        Assert.Equal(ResolutionQuality.High, rig.Settings.curResolutionQuality);
        Assert.Equal(ResolutionQuality.High, rig.Settings.displayedResolutionQuality);
        Assert.Empty(rig.Requests);
    }

    [Fact]
    public void AStartWithASavedLowerQualityAppliesIt()
    {
        SettingsRig.SetScreen(1920, 1080);
        rig.Start(before: s => s.curResolutionQuality = ResolutionQuality.Medium);

        // Exactly one request: the saved Medium is applied once at the start, without passing
        // through High first.
        Assert.Equal(new[] { (1600, 900, true) }, rig.Requests);
        Assert.Equal(ResolutionQuality.Medium, rig.Settings.displayedResolutionQuality);
    }

    [Fact]
    public void LoggingListsTheOfferAndEveryAppliedResolution()
    {
        SettingsRig.SetScreen(2340, 1080);
        // Awake is held back so that logging is already on when the new ResolutionSetting wakes;
        // otherwise the offer would be listed before the flag was set. The rig's own appliers are
        // left out, so their log lines don't mix with these.
        Runtime.SuspendAwake();
        rig.Start(withAppliers: false);
        var appliers = new GameObject("Settings");
        appliers.AddComponent<ResolutionSetting>().logging = true;
        Runtime.ResumeAwake();
        rig.Frame.Step();

        Input.InvokePrevResolutionPressed(this);

        Assert.Equal(
            new[] { "SUPPORTED RESOLUTIONS (Manually)", "High 2340:1080", "Medium 1792:828", "SET resolution width: 2340, height: 1080", "SET resolution width: 1792, height: 828" },
            rig.Infos.Where(m => m.Contains("RESOLUTION", StringComparison.Ordinal) || m.Contains(':', StringComparison.Ordinal) && !m.StartsWith("Loaded", StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// Walks a fixed order, so the text doesn't depend on how the dictionary happens to enumerate
    /// its entries.
    /// </summary>
    private static string Offered(ResolutionSetting setting)
    {
        var parts = new List<string>();
        foreach (ResolutionQuality quality in new[] { ResolutionQuality.High, ResolutionQuality.Medium, ResolutionQuality.Low })
        {
            if (setting.QualityToResolution.TryGetValue(quality, out ScreenResolution resolution))
            {
                parts.Add(quality + " " + resolution);
            }
        }

        return string.Join("|", parts);
    }

    private static T MakeWindow<T>(string name) where T : Window, new()
    {
        T window = new GameObject(name).AddComponent<T>();
        // Called by hand after the component is added, so the window's UI is initialised before a
        // test opens it.
        window.OnInitializeUI();
        return window;
    }
}
