/*
 * Checks when the window for an exhausted cheerful buff opens, stays shut or closes again, and
 * what its panel shows. xUnit builds a new instance for each test, so the constructor plays from
 * the menu into the game with the buff on, and Dispose ends the rig. The tests then turn the buff
 * off or on and step frames to give the window time to open. Buff and Window read singletons, so
 * they are usable only once the rig has started.
 */
namespace Howlwood.Game.Tests.Frame;

public sealed class CheerfulEndWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public CheerfulEndWindowTests()
    {
        rig.StartToMenu();
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        if (!Buff.IsTurnedOn)
        {
            Buff.TurnOn();
        }

        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private static CheerfulBuff Buff => CheerfulBuff.Instance!;

    private static CheerfulEndWindow Window => CheerfulEndWindow.Instance!;

    private CheerfulPanel Panel => rig.Find<CheerfulPanel>("CheerfulEndWindow/Panel/CheerfulPanel");

    [Fact]
    public void WhenThePoolRunsOutTheWindowOpensOnceAndNotAgainAfterBack()
    {
        Buff.TurnOff();
        rig.Step(2);
        Assert.True(Window.IsOpened);

        Window.Back();
        rig.Step(5);

        Assert.True(rig.Game.IsOpened);
        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void ItWaitsWhileAnotherWindowHoldsTheScreenAndARefillCancelsTheWait()
    {
        HintsWindow.Instance!.Open();
        Buff.TurnOff();
        rig.Step(5);
        Assert.False(Window.IsOpened);
        Assert.True(Window.NeedToBeShown);

        // The refill comes before the return to the game: with the buff still off, the free screen
        // would let the waiting window open.
        Buff.TurnOn();
        rig.Game.Open();
        rig.Step(5);

        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void ARefillWhileItIsOpenReturnsToTheGame()
    {
        Buff.TurnOff();
        rig.Step(2);
        Assert.True(Window.IsOpened);

        // No step follows, so the return to the game has to happen within TurnOn itself.
        Buff.TurnOn();

        Assert.True(rig.Game.IsOpened);
    }

    [Fact]
    public void AtTheMaximumLevelItNeverOpens()
    {
        PlayerManager.Instance!.level = PlayerManager.Instance.endLevel;
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance.endLevel;
        Buff.TurnOff();
        rig.Step(5);

        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void ThePanelShowsTheBonusWhileOnAndTheHoursAndMinutesToFullRestWhileOff()
    {
        Window.Open();
        rig.Step();
        Assert.True(Panel.bonusTextPanel!.ActiveSelf);
        Assert.True(Panel.cheerfulIcon!.ActiveSelf);
        Assert.False(Panel.noBonusPanel!.ActiveSelf);

        Buff.TurnOff();
        Window.Open();
        // Leaves 4 * 3600 + 59 * 60 + 30 = 17970 seconds of rest: 4 whole hours, then 3570 / 60 =
        // 59.5 minutes, shown as 59. The spare 30 seconds keep the step below from changing the
        // minute.
        Buff.CurRestTime = Buff.CheerfulTimeRecSeconds - ((4 * 3600) + (59 * 60) + 30);
        rig.Step();

        Assert.False(Panel.bonusTextPanel.ActiveSelf);
        Assert.True(Panel.noBonusPanel.ActiveSelf);
        Assert.True(Panel.cheerfulTextPanel!.ActiveSelf);
        Assert.False(Panel.cheerfulUpPanel!.ActiveSelf);
        Assert.True(Panel.cheerfulEndIcon!.ActiveSelf);
        Assert.True(Panel.NoBonusLocParams.TryGet("var", out string hours));
        Assert.True(Panel.NoBonusLocParams.TryGet("var1", out string minutes));
        Assert.Equal("4", hours);
        Assert.Equal("59", minutes);
    }

    [Fact]
    public void WhileTheCheerUpAdvertIsPendingFurtherPressesAreIgnoredAndItAnswersOnce()
    {
        var adverts = new List<Action<bool>>();
        int cheered = 0;
        Howlwood.Game.Quorvin.Input.CheeredUp += (_, _) => cheered++;
        // Stores the answer callback instead of showing an advert, so the advert stays pending
        // until the test calls it.
        Panel.showRewardedAd = answer => adverts.Add(answer);

        Panel.ShowCheerfulAd();
        Panel.ShowCheerfulAd();
        Assert.Single(adverts);
        adverts[0](true);
        adverts[0](true);

        Assert.Equal(1, cheered);
        Assert.False(Panel.IsAdvertPending);
    }
}
