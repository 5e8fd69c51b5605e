/*
 * Drives the skin window through the interface and checks what it shows against the skin manager,
 * the player and the family records. xUnit builds a new instance for each test, so the constructor
 * starts a fresh rig, reaches the menu and opens the window by its button, and Dispose takes the
 * rig down afterwards. Every test therefore begins with browsing under way on the skin the wolf
 * wears. The tests then page, buy, dress or switch character, by clicks or direct calls, and read
 * the result from the window's widgets and the manager's BrowsedSkin.
 */
using Howlwood.Engine.Input;

namespace Howlwood.Game.Tests.Frame;

public sealed class SkinWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public SkinWindowTests()
    {
        // The menu has to be up first, because the skins button clicked next belongs to the menu
        // window.
        rig.StartToMenu();
        rig.Click("MenuWindow/Panel/SkinsButton");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on every access and not kept in a field, so a test reads whichever instance is
    /// current at that moment.
    /// </summary>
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
        // The shown number counts from one while the list counts from zero: the worn skin is
        // expected at index 0, hence "1 / count".
        Assert.Equal("1 / " + Skins.Skins.Count, Window.curSkinNumberText!.Content);
        Assert.True(Window.dressedPanel!.ActiveSelf);
        Assert.False(Window.dressSkinButton!.ActiveSelf);
        Assert.False(Window.buySkinButton!.GameObject.ActiveSelf);
        Assert.False(Window.pricePanel!.ActiveSelf);
        Assert.False(Window.bonusPanel!.ActiveSelf);

        // Escape must both return to the menu and clear the browsed pair; an owner or skin left
        // behind would fail the null checks.
        rig.Press(Key.Escape);

        Assert.True(rig.Menu.IsOpened);
        Assert.False(Skins.IsBrowsingSkins);
        Assert.Null(Skins.BrowsedSkin.Owner);
        Assert.Null(Skins.BrowsedSkin.Skin);
    }

    [Fact]
    public void PagingWrapsAtBothEnds()
    {
        // Starts on number 1. One step back must land on the last skin, index count - 1 and shown
        // as "count / count"; one step on returns to 1, and another gives 2, so paging goes on
        // normally after the wrap.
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
        // One scroll leaves the worn skin for one that must be unowned, too dear for the current
        // gems and carry an experience bonus; changing the order or prices of the skins can break
        // this test.
        Window.ScrollSkin(true);
        Skin skin = Skins.BrowsedSkin.Skin!;

        Assert.True(Window.buySkinButton!.GameObject.ActiveSelf);
        Assert.False(Window.buySkinButton.IsInteractable);
        Assert.True(Window.priceNegativeFrame!.ActiveSelf);
        Assert.Equal(Window.fontNegativeMaterial, Window.skinPriceText!.Color);
        Assert.True(Window.bonusPanel!.ActiveSelf);
        Assert.Equal("+" + (int)skin.ExpBonus, Window.bonusNumberText!.Content);

        // Called directly, past the dimmed button, so the refusal has to come from BuySkin itself
        // and not only from the button ignoring clicks.
        Window.BuySkin();
        Assert.False(skin.IsAcquired);
    }

    [Fact]
    public void ABoughtSkinIsWornAtOnceAndPaysItsExperience()
    {
        // With 500 gems added and 300 expected after the purchase, the sum holds for a purse that
        // starts empty and a price of 200.
        ResourceManager.Instance!.AddResource(ResourceType.Gem, 500, ResourceOrigin.Cheat);
        // Scrolling has no other exit, so a skin with the Id "Snow" must be in the list or the
        // loop never ends.
        while (Skins.BrowsedSkin.Skin!.Id != "Snow")
        {
            Window.ScrollSkin(true);
        }

        Assert.True(Window.buySkinButton!.IsInteractable);
        // Read before the purchase, since the check below compares against this value plus the 200
        // experience the skin pays.
        float experience = Player.curExperience;
        rig.Click("SkinWindow/Panel/Info/BuyButton");

        Assert.Equal("Snow", Player.CurSkin!.Id);
        Assert.Equal(300, ResourceManager.Instance.GetResourceCount(ResourceType.Gem));
        Assert.Equal(experience + 200f, Player.curExperience, 3);
        Assert.True(Window.dressedPanel!.ActiveSelf);
        Assert.True(Window.purchasedPanel!.ActiveSelf);
        Assert.False(Window.buySkinButton.GameObject.ActiveSelf);

        // Goes back to a skin already owned but no longer worn, the case in which the dress button
        // is offered; clicking it changes the worn skin.
        while (Skins.BrowsedSkin.Skin!.Id != "Grey")
        {
            Window.ScrollSkin(false);
        }

        Assert.True(Window.dressSkinButton!.ActiveSelf);
        rig.Click("SkinWindow/Panel/Info/DressButton");
        Assert.Equal("Grey", Player.CurSkin!.Id);
    }

    [Fact]
    public void TheCharacterButtonsOfferTheWolfTheSpouseAndGrownChildrenOnly()
    {
        CharSelectButton player = Window.playerSelectButton!;
        CharSelectButton spouse = Window.spouseSelectButton!;
        CharSelectButton firstChild = Window.ChildrenSelectButtons[0];
        // Four child buttons are expected even though no child has been born yet; the first one
        // shows its disabled icon and back.
        Assert.Equal(4, Window.ChildrenSelectButtons.Count);
        Assert.Same(player, Window.CurSelectedButton);
        Assert.True(player.buttonSelectedBack!.ActiveSelf);
        Assert.True(player.playerIcon!.ActiveSelf);
        Assert.True(spouse.partnerIcon!.ActiveSelf);
        Assert.True(spouse.button!.IsInteractable);
        Assert.True(spouse.enabledBack!.ActiveSelf);
        Assert.False(firstChild.button!.IsInteractable);
        Assert.True(firstChild.disabledIcon!.ActiveSelf);
        Assert.True(firstChild.disabledBack!.ActiveSelf);

        // The spouse's skins: browsing starts on the coat the spouse wears.
        FamilyManager.FamilyMemberData spouseRecord = FamilyManager.Instance!.SpouseData!;
        rig.Click("SkinWindow/Panel/Characters/SpouseButton");
        Assert.Same(spouse, Window.CurSelectedButton);
        Assert.Same(spouseRecord, Skins.BrowsedSkin.Owner);
        Assert.Same(spouseRecord.CurSkin, Skins.BrowsedSkin.Skin);
        Assert.False(player.buttonSelectedBack.ActiveSelf);
        Assert.True(player.enabledBack!.ActiveSelf);

        // A new cub gets the first child button, dimmed until it has grown up.
        Assert.True(FamilyManager.Instance.MakeChild(false));
        FamilyManager.FamilyMemberData child = FamilyManager.Instance.GrowingChild!;
        Assert.Same(child, Window.OwnerOf(firstChild));
        // The cub is already tied to this button but still growing, so the click must change
        // nothing: the spouse stays the browsed owner.
        rig.Click("SkinWindow/Panel/Characters/ChildButton1");
        Assert.Same(spouseRecord, Skins.BrowsedSkin.Owner);
        // Enough experience to finish the cub's growth in one call. The window stays open
        // meanwhile, so the button has to refresh without being reopened.
        FamilyManager.Instance.AddExperience(1e6f, child);
        Assert.True(firstChild.button.IsInteractable);
        Assert.True(firstChild.childIcon!.ActiveSelf);
        Assert.False(firstChild.disabledIcon.ActiveSelf);
        rig.Click("SkinWindow/Panel/Characters/ChildButton1");
        Assert.Same(child, Skins.BrowsedSkin.Owner);

        // Opening again starts on the wolf itself.
        rig.Press(Key.Escape);
        rig.Click("MenuWindow/Panel/SkinsButton");
        Assert.Same(player, Window.CurSelectedButton);
        Assert.Same(Player, Skins.BrowsedSkin.Owner);
    }

    [Fact]
    public void OpeningAndClosingTellTheMenuWolvesThatBrowsingStartsAndEnds()
    {
        // The constructor has already opened the window before these handlers are attached, so
        // that first start isn't recorded. Escape then adds "ended" and the click adds "started",
        // in that order.
        var seen = new List<string>();
        Howlwood.Game.Quorvin.Input.StartedSkinBrowsing += (_, _) => seen.Add("started");
        Howlwood.Game.Quorvin.Input.EndedSkinBrowsing += (_, _) => seen.Add("ended");
        rig.Press(Key.Escape);
        rig.Click("MenuWindow/Panel/SkinsButton");
        Assert.Equal(new[] { "ended", "started" }, seen);
    }
}
