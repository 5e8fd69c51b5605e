/*
 * Builds one page with three panels stacked over the same area: the opening choice, the loot and
 * the offer of more. The build leaves the choice and the chest header on and switches the loot,
 * the offer and the victory header off. Each switchable piece is stored in a ChestWindow field and
 * the buttons call that window's methods, so moving from step to step is the window's work, not
 * the builder's.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The chest window: the opening choice, the loot, and the offer of a second loot.</summary>
internal static class ChestWindowBuilder
{
    public static void Build(Transform parent)
    {
        RectTransform panel = Page(parent, "ChestWindow", new Vector2(1300f, 940f), out ChestWindow window);
        RectTransform chestHeader = Strip("ChestHeader", panel.Transform, 30f, 80f, 40f);
        Title(chestHeader, "ChestWindow/ChestTitle", 60, TextAnchor.MiddleCenter);
        window.chestRewardPanel = chestHeader.GameObject;
        // Occupies the same strip as the chest header, so the two titles must not be on together;
        // this one starts off.
        RectTransform victoryHeader = Strip("VictoryHeader", panel.Transform, 30f, 80f, 40f);
        Title(victoryHeader, "ChestWindow/VictoryTitle", 60, TextAnchor.MiddleCenter);
        window.victoryRewardPanel = victoryHeader.GameObject;
        victoryHeader.GameObject.SetActive(false);

        RectTransform choice = Fill("ChestPanel", panel.Transform);
        window.chestPanel = choice.GameObject;
        Paint(Box("Chest", choice.Transform, Top, new Vector2(0f, -140f), new Vector2(300f, 300f)), Color.White, RewardIcons.Chest).IsAspectPreserved = true;
        Term(Strip("Question", choice.Transform, 460f, 60f, 60f), "ChestWindow/Question", 34, MutedInk, TextAnchor.MiddleCenter);
        // The two ways to open sit 270 either side of the middle; at 500 wide each, that leaves 40
        // between them.
        RectTransform withKey = Box("OpenWithKeyButton", choice.Transform, Top, new Vector2(-270f, -560f), new Vector2(500f, 110f));
        Button(withKey, "ChestWindow/OpenWithKey", Moss, Ink, 36, window.OpenChestWithKey);
        // The result is kept for this button only, giving the window a handle on its disabled
        // look; the magic button is reached through its Button component instead.
        window.openWithKeyButtonCG = DisabledLook(withKey.GameObject);
        RectTransform withMagic = Box("OpenWithMagicButton", choice.Transform, Top, new Vector2(270f, -560f), new Vector2(500f, 110f));
        Button(withMagic, "ChestWindow/OpenWithMagic", Amber, DarkInk, 36, window.OpenChestWithMagic);
        MainKey(withMagic);
        DisabledLook(withMagic.GameObject);
        // Written with its namespace to set this component type apart from the Button builder
        // method called above.
        window.openWithMagicButton = withMagic.GameObject.AddComponent<Quorvin.UI.Button>();

        RectTransform loot = Fill("LootPanel", panel.Transform);
        window.lootPanel = loot.GameObject;
        window.lootViewActionPanel = ActionPanel(Box("Loot", loot.Transform, Top, new Vector2(0f, -140f), new Vector2(700f, 470f)));
        RectTransform claim = Box("ClaimButton", loot.Transform, Bottom, new Vector2(0f, 60f), new Vector2(420f, 100f));
        Button(claim, "ChestWindow/Claim", Amber, DarkInk, 40, window.ClaimLoot);
        MainKey(claim);
        loot.GameObject.SetActive(false);

        RectTransform more = Fill("MoreRewardPanel", panel.Transform);
        window.moreRewardPanel = more.GameObject;
        Paint(Box("Chest", more.Transform, Top, new Vector2(0f, -150f), new Vector2(260f, 260f)), Color.White, RewardIcons.Chest).IsAspectPreserved = true;
        RectTransform offer = Strip("Offer", more.Transform, 440f, 110f, 90f);
        Term(offer, "ChestWindow/MoreReward", 34, Ink, TextAnchor.MiddleCenter);
        // The offer is a whole sentence, so it wraps within its strip of height 110 rather than
        // overflowing sideways.
        offer.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        RectTransform again = Box("LootAgainButton", more.Transform, Top, new Vector2(-240f, -600f), new Vector2(440f, 104f));
        Button(again, "ChestWindow/LootAgain", Amber, DarkInk, 36, window.LootAgain);
        MainKey(again);
        RectTransform leave = Box("LeaveButton", more.Transform, Top, new Vector2(240f, -600f), new Vector2(440f, 104f));
        // Runs the same method as the page's back button below, so leaving the offer and going
        // back are one action.
        Button(leave, "ChestWindow/Leave", Moss, Ink, 36, window.Back);
        BackKey(leave);
        more.GameObject.SetActive(false);

        // Lies outside the three panels, so switching them does not hide it; the window gets the
        // object to do that itself. It covers 40 to 124 above the bottom edge and the claim button
        // 60 to 160, so showing both would make them overlap.
        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(0f, 40f), new Vector2(320f, 84f));
        Button(back, "GameWindow/Back", Moss, Ink, 32, window.Back);
        BackKey(back);
        window.backButtonGO = back.GameObject;
    }
}
