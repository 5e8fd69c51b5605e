/*
 * Changes the real wallet, skin and rested-pool managers and reads what the menu's widgets then
 * show. The private properties look the widgets up on each use and the managers through their
 * singletons. Expected values are mostly read back from the managers, so the tests check agreement
 * between the two sides, including after a purchase, a cloud load and a level change.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The menu's wallet, skin counter and rested-pool bar, fed by the real managers.</summary>
public sealed class MenuHoldingsTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public MenuHoldingsTests() => rig.StartToMenu();

    public void Dispose() => rig.Dispose();

    private static SkinManager Skins => SkinManager.Instance!;

    private static ResourceManager Wallet => ResourceManager.Instance!;

    private static CheerfulBuff Buff => CheerfulBuff.Instance!;

    private string Gems => rig.Find<ResourcesPanel>("MenuWindow/Holdings/Wallet").resourcePanels[0].amountText!.Content;

    private SkinNotice SkinCounter => rig.Find<SkinNotice>("MenuWindow/Holdings/MainNotices/Skins");

    private Bar CheerfulFill => rig.Find<CheerfulBar>("MenuWindow/Holdings/Cheerful").Bar!;

    /// <summary>
    /// A price above zero is needed, or buying would leave the wallet unchanged and prove nothing.
    /// First throws if there is no such skin.
    /// </summary>
    private static Skin FirstPaidSkin() => Skins.Skins.First(skin => !skin.IsAcquired && skin.price > 0);

    private static int OwnedSkins() => Skins.Skins.Count(skin => skin.IsAcquired);

    [Fact]
    public void ABoughtSkinTakesItsPriceOffTheWalletAndCountsAtOnce()
    {
        Skin skin = FirstPaidSkin();
        // Adds the price plus 40, so exactly 40 must remain: a price of 100 reads 140 and then 40.
        // The check that follows also requires the wallet to start with no gems.
        Wallet.AddResource(ResourceType.Gem, skin.price + 40, ResourceOrigin.Other);
        Assert.Equal((skin.price + 40).ToString(), Gems);
        Assert.Equal($"{OwnedSkins()}/{Skins.Skins.Count}", SkinCounter.countText!.Content);

        Skins.BuySkin(skin);

        Assert.Equal("40", Gems);
        Assert.Equal($"{OwnedSkins()}/{Skins.Skins.Count}", SkinCounter.countText!.Content);
    }

    [Fact]
    public void ASkinBoughtWhileTheCounterIsHiddenShowsWhenItIsShownAgain()
    {
        string before = SkinCounter.countText!.Content;
        SkinCounter.GameObject.SetActive(false);
        Skin skin = FirstPaidSkin();
        Wallet.AddResource(ResourceType.Gem, skin.price, ResourceOrigin.Other);
        Skins.BuySkin(skin);
        // A hidden counter does not follow the purchase. The new count has to come from the
        // refresh when it is shown again.
        Assert.Equal(before, SkinCounter.countText.Content);

        SkinCounter.GameObject.SetActive(true);

        Assert.Equal($"{OwnedSkins()}/{Skins.Skins.Count}", SkinCounter.countText.Content);
    }

    [Fact]
    public void ALoadShowsTheLoadedWalletAndPool()
    {
        Wallet.AccumulatedResources[ResourceType.Gem] = 75;
        Buff.CurCheerful = Buff.MaxCheerful / 4f;

        bool isEnded = false;
        SaveManager.LoadEnded += (_, _) => isEnded = true;
        rig.SignIn();
        SaveManager.Instance!.LoadFromCloud();
        Assert.True(rig.StepUntil(() => isEnded, 10f));

        // Compared with the managers' values after the load, so the test does not depend on which
        // amounts the load brings.
        Assert.Equal(Wallet.AccumulatedResources.GetValueOrDefault(ResourceType.Gem).ToString(), Gems);
        Assert.Equal(Buff.CurCheerful, CheerfulFill.TargetValue, 3);
        // The current value must match as well as the target: after a load the bar stands at the
        // new value instead of still moving towards it.
        Assert.Equal(Buff.CurCheerful, CheerfulFill.CurValue, 3);
    }

    [Fact]
    public void ARefillAndALevelChangeMoveTheRestedBarWithoutWaitingForExperience()
    {
        Buff.CurCheerful = 0f;
        // Not idle: it runs the Level setter, after which the bar must show the emptied pool. That
        // gives the refill a known start of 0.
        PlayerManager.Instance!.Level = PlayerManager.Instance.Level;
        Assert.Equal(0f, CheerfulFill.TargetValue, 3);

        Input.InvokeCheeredUp(this);

        Assert.Equal(Buff.MaxCheerful, CheerfulFill.TargetValue, 3);

        PlayerManager.Instance.Level += 5;

        // A new level can change the pool's size, so the bar's maximum is checked along with its
        // fill.
        Assert.Equal(Buff.MaxCheerful, CheerfulFill.MaxValue, 3);
        Assert.Equal(Buff.CurCheerful, CheerfulFill.TargetValue, 3);
    }
}
