using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The skin window of the main menu: the coat with its arrows and counter, its texts, price, bonus and buttons.</summary>
internal static class SkinWindowBuilder
{
    public static void Build(Transform parent)
    {
        RectTransform panel = Page(parent, "SkinWindow", new Vector2(1500f, 900f), out SkinWindow window);
        Title(Strip("Title", panel.Transform, 22f, 80f, 40f), "SkinsWindow/Title", 56, TextAnchor.MiddleCenter);

        RectTransform coat = Box("Coat", panel.Transform, TopLeft, new Vector2(150f, -140f), new Vector2(460f, 460f));
        Paint(coat, Row, PanelSprite);
        window.coatPreview = Paint(Fill("Picture", coat.Transform, 30f), Color.White);
        window.coatPreview.IsAspectPreserved = true;
        IconButton(Box("PreviousButton", panel.Transform, TopLeft, new Vector2(40f, -330f), new Vector2(90f, 90f)), ArrowLeft, Moss, Ink, window.ScrollPrevious);
        IconButton(Box("NextButton", panel.Transform, TopLeft, new Vector2(630f, -330f), new Vector2(90f, 90f)), ArrowRight, Moss, Ink, window.ScrollNext);
        window.curSkinNumberText = Label(Box("Counter", panel.Transform, TopLeft, new Vector2(150f, -610f), new Vector2(460f, 60f)), 36, MutedInk, TextAnchor.MiddleCenter);

        RectTransform info = Box("Info", panel.Transform, TopRight, new Vector2(-60f, -140f), new Vector2(660f, 620f));
        window.titleLoc = Term(Strip("Name", info.Transform, 0f, 70f, 0f), string.Empty, 48, Ink, TextAnchor.MiddleLeft, true);
        RectTransform description = Strip("Description", info.Transform, 80f, 130f, 0f);
        window.descriptionLoc = Term(description, string.Empty, 30, MutedInk, TextAnchor.UpperLeft);
        description.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform price = Box("PricePanel", info.Transform, TopLeft, new Vector2(0f, -240f), new Vector2(300f, 80f));
        window.pricePanel = price.GameObject;
        Paint(price, Row, RowSprite);
        RectTransform negative = Fill("NegativeFrame", price.Transform, -4f);
        Paint(negative, new Color(Ember.r, Ember.g, Ember.b, 0.45f), RowSprite);
        window.priceNegativeFrame = negative.GameObject;
        Paint(Box("Gem", price.Transform, Left, new Vector2(18f, 0f), new Vector2(56f, 56f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        window.skinPriceText = Label(Box("Price", price.Transform, Left, new Vector2(90f, 0f), new Vector2(190f, 70f)), 44, Ink, TextAnchor.MiddleLeft);
        window.fontPositiveMaterial = Ink;
        window.fontNegativeMaterial = new Color(1f, 0.55f, 0.48f, 1f);

        RectTransform bonus = Box("BonusPanel", info.Transform, TopLeft, new Vector2(330f, -240f), new Vector2(330f, 80f));
        window.bonusPanel = bonus.GameObject;
        Paint(bonus, new Color(Amber.r, Amber.g, Amber.b, 0.22f), RowSprite);
        window.bonusNumberText = Label(Box("Number", bonus.Transform, Left, new Vector2(20f, 0f), new Vector2(130f, 70f)), 40, Amber, TextAnchor.MiddleLeft);
        Term(Box("Label", bonus.Transform, Left, new Vector2(150f, 0f), new Vector2(170f, 70f)), "SkinsWindow/Experience", 28, Ink, TextAnchor.MiddleLeft);

        RectTransform buy = Box("BuyButton", info.Transform, TopLeft, new Vector2(0f, -360f), new Vector2(420f, 100f));
        Button(buy, "SkinsWindow/Buy", Amber, DarkInk, 40, window.BuySkin);
        DisabledLook(buy.GameObject);
        window.buySkinButton = buy.GameObject.AddComponent<Quorvin.UI.Button>();
        RectTransform dress = Box("DressButton", info.Transform, TopLeft, new Vector2(0f, -360f), new Vector2(420f, 100f));
        Button(dress, "SkinsWindow/Dress", Moss, Ink, 40, window.DressSkin);
        window.dressSkinButton = dress.GameObject;
        RectTransform dressed = Box("DressedPanel", info.Transform, TopLeft, new Vector2(0f, -360f), new Vector2(420f, 100f));
        Paint(dressed, Row, ButtonSprite);
        Term(Fill("Text", dressed.Transform), "SkinsWindow/Dressed", 36, MutedInk, TextAnchor.MiddleCenter, true);
        window.dressedPanel = dressed.GameObject;
        RectTransform owned = Box("PurchasedPanel", info.Transform, TopLeft, new Vector2(0f, -480f), new Vector2(420f, 50f));
        Term(owned, "SkinsWindow/Owned", 28, new Color(0.62f, 0.80f, 0.52f, 1f), TextAnchor.MiddleLeft);
        window.purchasedPanel = owned.GameObject;

        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(0f, 30f), new Vector2(320f, 80f));
        Button(back, "GameWindow/Back", Moss, Ink, 32, window.Back);
    }
}
