/*
 * Runs the warning shown before a skippable ad inside the opened game window. Each test calls
 * ShowSkippableAd on the manager and compares its state with the panel's bar, first over a full
 * warning and then with another window opened halfway.
 */
using Howlwood.Engine.Input;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class AdWarningPanelTests : IDisposable
{
    private readonly InterfaceRig rig = new(withPreloader: true);

    public AdWarningPanelTests()
    {
        rig.StartToMenu();
        rig.Press(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
    }

    public void Dispose() => rig.Dispose();

    private AdWarningPanel Panel => rig.Find<AdWarningPanel>("GameWindow/AdWarningPanel");

    private AdManager Ads => AdManager.Instance!;

    [Fact]
    public void TheBarFillsEvenlyOverTheWarningThenThePanelHidesAndTheCooldownStarts()
    {
        int ended = 0;
        AdManager.SkippableAdWarningEnded += (_, _) => ended++;
        Assert.False(Panel.GameObject.ActiveSelf);

        Ads.ShowSkippableAd();
        Assert.True(Panel.GameObject.ActiveSelf);
        Assert.Equal(0f, Panel.bar!.CurValuePart, 0.01f);

        // 75 steps are half of the warning, so the bar stands near 0.5 and the end has not been
        // announced.
        rig.Step(75);
        Assert.Equal(0.5f, Panel.bar.CurValuePart, 0.02f);
        Assert.Equal(0, ended);

        Assert.True(rig.StepUntil(() => !Panel.GameObject.ActiveSelf, 2f));
        Assert.True(rig.StepUntil(() => ended == 1, 0.1f));
        // The cooldown is set in minutes and its timer runs in seconds, hence the factor of 60.
        Assert.Equal(Ads.skippableAdCooldown * 60f, Ads.skippableAdCooldownTimer, 1f);

        // The next announcement waits for the cooldown.
        Ads.ShowSkippableAd();
        Assert.False(Ads.IsSkippableAdWarning);
    }

    [Fact]
    public void AnotherWindowFreezesTheWarningUntilTheGameWindowReturns()
    {
        Ads.ShowSkippableAd();
        rig.Step(50);
        float shown = Panel.bar!.CurValuePart;
        Assert.InRange(shown, 0.2f, 0.5f);

        rig.SettingsPage.Open();
        // 200 steps are more than the roughly 150 a whole warning takes, so an unchanged value
        // shows it is frozen and not merely slow.
        rig.Step(200);
        Assert.Equal(shown, Ads.SkippableAdWarningNormalized, 0.02f);

        rig.Game.Open();
        rig.Step();
        Assert.True(Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, Panel.bar.CurValuePart, 0.03f);
    }
}
