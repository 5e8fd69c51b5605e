/*
 * Tests AdManager's cooldown for the cheer-up advert and its opening of the privacy policy. The
 * advert is ready only when the timer has run out and a rewarded advert is loaded, so the tests
 * try each condition without the other and then both together. The constructor builds the managers
 * and the adverts controller and steps the rig once before a test uses them.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class AdManagerTests : IDisposable
{
    private readonly FrameRig rig = new();
    private readonly AdManager manager;
    private readonly AdsController ads;

    public AdManagerTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        manager = new GameObject("AdManager", root.Transform).AddComponent<AdManager>();
        ads = new GameObject("Ads").AddComponent<AdsController>();
        rig.Step();
    }

    public void Dispose()
    {
        // The override is static and would otherwise reach into later tests.
        BrowserLink.OpenerOverride = null;
        rig.Dispose();
    }

    [Fact]
    public void CheerUpAdIsReadyOnlyAfterTheCooldownAndWithALoadedAdvert()
    {
        Input.InvokeCheeredUp(null);
        // The cooldown is set in minutes but the timer runs in seconds, so 40 minutes give 2400.
        Assert.Equal(40f * 60f, manager.cheerUpCooldownTimer);

        ads.Initialize();
        Assert.True(rig.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 5f));
        Assert.False(manager.IsCheerUpAdReady);

        manager.cheerUpCooldownTimer = 0.25f;
        // 0.3 seconds are more than the 0.25 left, and the timer has to stop at exactly zero.
        rig.StepSeconds(0.3f);
        Assert.Equal(0f, manager.cheerUpCooldownTimer);
        Assert.True(manager.IsCheerUpAdReady);
    }

    [Fact]
    public void CheerUpCooldownIsNotReadyWithoutALoadedAdvert()
    {
        manager.cheerUpCooldownTimer = 0f;

        Assert.False(manager.IsCheerUpAdReady);
    }

    /// <summary>
    /// A remote cooldown of 10 minutes cuts a timer of 30 minutes to 10, while one of 60 minutes
    /// leaves the 30 as they are.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f * 60f, 10f * 60f)]
    [InlineData(60f, 30f * 60f, 30f * 60f)]
    public void ShorterRemoteCooldownTakesEffectAtOnce(float remoteMinutes, float timerBefore, float timerAfter)
    {
        // Stopped time keeps the timer from running down while the settings load, so it can be
        // compared exactly.
        Time.TimeScale = 0f;
        manager.cheerUpCooldownTimer = timerBefore;
        rig.WriteRemoteSettings($"{{\"cheerUpCooldown\": {remoteMinutes}}}");
        RemoteSettingsLoader loader = new GameObject("Remote").AddComponent<RemoteSettingsLoader>();
        rig.InitializeOnlineServices();

        loader.Initialize();
        Assert.True(rig.StepUntil(() => loader.IsLoadAttemptEnded, 10f));

        Assert.Equal(remoteMinutes, manager.cheerUpCooldown);
        Assert.Equal(timerAfter, manager.cheerUpCooldownTimer);
    }

    [Theory]
    [InlineData("https://howlwood.example/privacy", true)]
    [InlineData("http://howlwood.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:wolf@howlwood.example", false)]
    [InlineData("/privacy", false)]
    [InlineData("", false)]
    public void PrivacyPolicyOpensOnlyWebAddresses(string address, bool isOpened)
    {
        var opened = new List<Uri>();
        BrowserLink.OpenerOverride = opened.Add;
        manager.privacyPolicyUrl = address;

        Assert.Equal(isOpened, manager.OpenPrivacyPolicy());

        Assert.Equal(isOpened ? 1 : 0, opened.Count);
        // A refused address leaves exactly one warning, an opened one leaves none.
        Assert.Equal(isOpened ? 0 : 1, rig.Warnings.Count());
    }
}
