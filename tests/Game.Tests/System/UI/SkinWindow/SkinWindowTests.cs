using Howlwood.Engine.Input;

namespace Howlwood.Game.Tests.Frame;

public sealed class SkinWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public SkinWindowTests()
    {
        rig.StartToMenu();
        rig.Click("MenuWindow/Panel/SkinsButton");
    }

    public void Dispose() => rig.Dispose();

    private static SkinWindow Window => SkinWindow.Instance!;

    private static SkinManager Skins => SkinManager.Instance!;

    private static PlayerManager Player => PlayerManager.Instance!;

    [Fact]
    public void OpeningBrowsesTheWornSkinAndClosingEndsTheBrowsing()
    {
        Assert.True(Window.IsOpened);
        Assert.True(Skins.IsBrowsingSkins);
        Assert.Same(Player, Skins.BrowsedSkin.Owner);
        Assert.Same(Player.CurSkin, Skins.BrowsedSkin.Skin);
        Assert.Equal("1 / " + Skins.Skins.Count, Window.curSkinNumberText!.Content);
        Assert.True(Window.dressedPanel!.ActiveSelf);
        Assert.False(Window.dressSkinButton!.ActiveSelf);
        Assert.False(Window.buySkinButton!.GameObject.ActiveSelf);
        Assert.False(Window.pricePanel!.ActiveSelf);
        Assert.False(Window.bonusPanel!.ActiveSelf);

        rig.Press(Key.Escape);

        Assert.True(rig.Menu.IsOpened);
        Assert.False(Skins.IsBrowsingSkins);
        Assert.Null(Skins.BrowsedSkin.Owner);
        Assert.Null(Skins.BrowsedSkin.Skin);
    }

    [Fact]
    public void PagingWrapsAtBothEnds()
    {
        int count = Skins.Skins.Count;
        rig.Click("SkinWindow/Panel/PreviousButton");
        Assert.Equal(count + " / " + count, Window.curSkinNumberText!.Content);
        Assert.Same(Skins.Skins[count - 1], Skins.BrowsedSkin.Skin);

        rig.Click("SkinWindow/Panel/NextButton");
        Assert.Equal("1 / " + count, Window.curSkinNumberText.Content);
        rig.Click("SkinWindow/Panel/NextButton");
        Assert.Equal("2 / " + count, Window.curSkinNumberText.Content);
    }

    [Fact]
    public void WithoutEnoughGemsTheBuyButtonIsShownDimmedWithTheNegativePrice()
    {
        Window.ScrollSkin(true);
        Skin skin = Skins.BrowsedSkin.Skin!;

        Assert.True(Window.buySkinButton!.GameObject.ActiveSelf);
        Assert.False(Window.buySkinButton.IsInteractable);
        Assert.True(Window.priceNegativeFrame!.ActiveSelf);
        Assert.Equal(Window.fontNegativeMaterial, Window.skinPriceText!.Color);
        Assert.True(Window.bonusPanel!.ActiveSelf);
        Assert.Equal("+" + (int)skin.ExpBonus, Window.bonusNumberText!.Content);

        Window.BuySkin();
        Assert.False(skin.IsAcquired);
    }

    [Fact]
    public void ABoughtSkinIsWornAtOnceAndPaysItsExperience()
    {
        ResourceManager.Instance!.AddResource(ResourceType.Gem, 500, ResourceOrigin.Cheat);
        while (Skins.BrowsedSkin.Skin!.Id != "Snow")
        {
            Window.ScrollSkin(true);
        }

        Assert.True(Window.buySkinButton!.IsInteractable);
        float experience = Player.curExperience;
        rig.Click("SkinWindow/Panel/Info/BuyButton");

        Assert.Equal("Snow", Player.CurSkin!.Id);
        Assert.Equal(300, ResourceManager.Instance.GetResourceCount(ResourceType.Gem));
        Assert.Equal(experience + 200f, Player.curExperience, 3);
        Assert.True(Window.dressedPanel!.ActiveSelf);
        Assert.True(Window.purchasedPanel!.ActiveSelf);
        Assert.False(Window.buySkinButton.GameObject.ActiveSelf);

        while (Skins.BrowsedSkin.Skin!.Id != "Grey")
        {
            Window.ScrollSkin(false);
        }

        Assert.True(Window.dressSkinButton!.ActiveSelf);
        rig.Click("SkinWindow/Panel/Info/DressButton");
        Assert.Equal("Grey", Player.CurSkin!.Id);
    }
}
