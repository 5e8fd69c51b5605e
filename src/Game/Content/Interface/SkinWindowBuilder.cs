/*
 * Builds the skin window's tree of UI objects in code and ties it to one SkinWindow component.
 * Build makes the root, adds the component and places the controls, leaving the character row to
 * BuildCharacters and the coat's details to BuildInfo. On the way it stores texts, panels and
 * buttons in the component's fields and passes the component's methods as click handlers, so the
 * component has to exist before the controls. Siblings are drawn in the order they are made, so
 * the order of calls also decides what covers what.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The skin window of the main menu: the glade's browsed wolf shows through its left side, where a
/// drag turns it, with the character buttons above it, the arrows beside it, the counter below it
/// and a marker over its head; the coat's texts, price, bonus and buttons sit in a panel on the right.
/// </summary>
internal static class SkinWindowBuilder
{
    /// <summary>Child buttons: one for every child the family can have.</summary>
    public const int ChildButtons = FamilyShowcase.MaxChildren;

    /// <summary>Width of the info column at the screen's right.</summary>
    private const float InfoColumn = 700f;

    private static readonly Color Selected = new(0.93f, 0.65f, 0.29f, 0.9f);

    /// <summary>A heart: the mate.</summary>
    internal static readonly Sprite PartnerIcon = Sprite.Icon(
        "SkinsPartner",
        new Vector2(256f, 256f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.12f, 0.40f, 0.52f, 0.80f), new Color(0.85f, 0.30f, 0.32f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.48f, 0.40f, 0.88f, 0.80f), new Color(0.85f, 0.30f, 0.32f, 1f)),
        SpritePrimitive.Triangle(new Vector2(0.15f, 0.55f), new Vector2(0.85f, 0.55f), new Vector2(0.5f, 0.12f), new Color(0.85f, 0.30f, 0.32f, 1f)));

    /// <summary>
    /// The ring spans 0.42 to 0.86 in height and the box reaches up to 0.56, so the ring's upper
    /// part stands out above the box as the shackle. The box has to stay last to cover the ring's
    /// lower part.
    /// </summary>
    private static readonly Sprite LockIcon = Sprite.Icon(
        "SkinsLocked",
        new Vector2(256f, 256f),
        SpritePrimitive.Ring(Rect.MinMax(0.30f, 0.42f, 0.70f, 0.86f), 0.07f, new Color(0.62f, 0.64f, 0.62f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.22f, 0.12f, 0.78f, 0.56f), 0.08f, new Color(0.62f, 0.64f, 0.62f, 1f)));

    /// <summary>
    /// Heights grow upwards, so the corner at 0.05 is the tip and the triangle points down at the
    /// wolf.
    /// </summary>
    private static readonly Sprite MarkerArrow = Sprite.Icon(
        "SkinsMarker",
        new Vector2(128f, 128f),
        SpritePrimitive.Triangle(new Vector2(0.2f, 0.55f), new Vector2(0.8f, 0.55f), new Vector2(0.5f, 0.05f), new Color(0.93f, 0.65f, 0.29f, 1f)));

    public static void Build(Transform parent)
    {
        // The root fills the parent and carries the component; the buttons below bind to methods
        // of this very instance.
        RectTransform root = Fill("SkinWindow", parent);
        SkinWindow window = root.GameObject.AddComponent<SkinWindow>();

        // The panel is the stage left of the info column; the column hangs off its right edge.
        RectTransform panel = Fill("Panel", root.Transform);
        // Moves the right edge 700 units in from the screen's. Children anchored to the panel's
        // right therefore reach the info column with a positive x offset, and a clip on the panel
        // would hide them.
        panel.OffsetMax = new Vector2(-InfoColumn, 0f);

        // Behind every control: the clear area over the wolf that takes the drags.
        RectTransform rotate = Fill("RotatePanel", panel.Transform);
        // Alpha 0 keeps the picture unseen while it still takes the pointer. It has to stay the
        // panel's first child: made after the buttons, it would lie over them and take their
        // presses.
        Paint(rotate, new Color(0f, 0f, 0f, 0f), null, true);
        rotate.GameObject.AddComponent<SkinRotatePanel>();

        Title(Box("Title", panel.Transform, TopLeft, new Vector2(50f, -16f), new Vector2(800f, 80f)), "SkinsWindow/Title", 52, TextAnchor.MiddleLeft);
        BuildCharacters(panel.Transform, window);
        IconButton(Box("PreviousButton", panel.Transform, Left, new Vector2(50f, -30f), new Vector2(96f, 96f)), ArrowLeft, Moss, Ink, window.ScrollPrevious);
        RectTransform next = Box("NextButton", panel.Transform, Right, new Vector2(-30f, -30f), new Vector2(96f, 96f));
        IconButton(next, ArrowRight, Moss, Ink, window.ScrollNext);
        // The ring is 150 units against the button's 96, so it shows around the button instead of
        // behind it.
        GuideMarksBuilder.AddRing(next, GuideElementId.NextSkinButton, 150f, Centre);
        RectTransform counter = Box("Counter", panel.Transform, Bottom, new Vector2(0f, 50f), new Vector2(280f, 66f));
        Paint(counter, Panel, RowSprite);
        window.curSkinNumberText = Label(Fill("Text", counter.Transform), 36, Ink, TextAnchor.MiddleCenter);

        RectTransform marker = Box("CurCharArrow", panel.Transform, BottomLeft, Vector2.Zero, new Vector2(90f, 140f));
        // With the pivot at the middle of the bottom edge, the marker's position is the point it
        // stands on, measured from the panel's bottom left corner. The 60 of the arrow and the 80
        // of the icon fill its height of 140 exactly.
        marker.Pivot = new Vector2(0.5f, 0f);
        Paint(Box("Arrow", marker.Transform, Bottom, Vector2.Zero, new Vector2(60f, 60f)), Color.White, MarkerArrow).IsAspectPreserved = true;
        // No sprite is given here; the window gets the picture and has to supply the current
        // character's icon.
        window.curCharArrowIcon = Paint(Box("Icon", marker.Transform, Top, Vector2.Zero, new Vector2(80f, 80f)), Color.White);
        window.curCharArrowIcon.IsAspectPreserved = true;
        window.curCharArrow = marker;

        BuildInfo(panel.Transform, window);

        // Uses the same x offset as the info box, 660, so the right edges of the two line up
        // although the button is a child of the panel.
        RectTransform back = Box("BackButton", panel.Transform, BottomRight, new Vector2(InfoColumn - 40f, 30f), new Vector2(360f, 84f));
        Button(back, "GameWindow/Back", Moss, Ink, 34, window.Back);
        BackKey(back);
    }

    /// <summary>
    /// Lays out the player, the mate and the children in one row. The window keeps the first two
    /// buttons in fields; the children's are not handed to it, so their names and their
    /// CharSelectButton components are what identifies them.
    /// </summary>
    private static void BuildCharacters(Transform parent, SkinWindow window)
    {
        RectTransform row = Box("Characters", parent, TopLeft, new Vector2(50f, -104f), new Vector2(700f, 110f));
        window.playerSelectButton = CharacterButton(row.Transform, "PlayerButton", 0);
        window.spouseSelectButton = CharacterButton(row.Transform, "SpouseButton", 1);
        for (int i = 0; i < ChildButtons; i++)
        {
            // Places 0 and 1 are taken, so the first child (i = 0) becomes ChildButton1 at place
            // 2, which puts it at x = 2 * 114 = 228.
            CharacterButton(row.Transform, "ChildButton" + (i + 1), i + 2);
        }
    }

    /// <summary>
    /// Makes one button with the pictures for its possible states stacked in the same square, and
    /// hands them to CharSelectButton to switch between. Nothing is hidden here, so a new button
    /// has them all active until that component sets its state. The step of 114 leaves 14 units
    /// between squares of 100.
    /// </summary>
    private static CharSelectButton CharacterButton(Transform parent, string name, int index)
    {
        RectTransform box = Box(name, parent, Left, new Vector2(index * 114f, 0f), new Vector2(100f, 100f));
        Paint(box, new Color(0f, 0f, 0f, 0f), null, true);
        CharSelectButton select = box.GameObject.AddComponent<CharSelectButton>();
        // Made first and 6 units larger on each side, so the backs drawn over it leave it visible
        // as a rim.
        select.buttonSelectedBack = Back(box, "SelectedBack", Selected, -6f);
        select.enabledBack = Back(box, "EnabledBack", Moss, 0f);
        select.disabledBack = Back(box, "DisabledBack", new Color(0.16f, 0.19f, 0.18f, 0.85f), 0f);
        select.iconSelectedBack = Back(box, "IconSelectedBack", new Color(1f, 0.92f, 0.75f, 0.22f), 10f);
        select.playerIcon = Icon(box, "PlayerIcon", InterfaceIcons.Wolf);
        select.partnerIcon = Icon(box, "PartnerIcon", PartnerIcon);
        select.childIcon = Icon(box, "ChildIcon", InterfaceIcons.Wolf);
        // The child shares the grown wolf's sprite, so a warmer tint and a scale of 0.75 tell them
        // apart: the 72 unit icon comes out at 54.
        select.childIcon.GetComponent<Image>()!.Color = new Color(1f, 0.92f, 0.78f, 1f);
        select.childIcon.GetComponent<RectTransform>()!.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        select.disabledIcon = Icon(box, "DisabledIcon", LockIcon);
        // The engine's button takes the click and passes it to SelectCharacter. The Quorvin button
        // added below on the same object is the one CharSelectButton holds, so both are needed.
        Engine.UI.Button press = box.GameObject.AddComponent<Engine.UI.Button>();
        press.OnClick += select.SelectCharacter;
        DisabledLook(box.GameObject);
        select.button = box.GameObject.AddComponent<Quorvin.UI.Button>();
        return select;
    }

    /// <summary>
    /// A positive inset shrinks the back inside the button, a negative one lets it stick out. The
    /// object is returned, not the picture, because the caller stores it to be shown or hidden
    /// whole.
    /// </summary>
    private static GameObject Back(RectTransform box, string name, Color color, float inset)
    {
        RectTransform back = Fill(name, box.Transform, inset);
        Paint(back, color, ButtonSprite);
        return back.GameObject;
    }

    private static GameObject Icon(RectTransform box, string name, Sprite sprite)
    {
        // The inset of 14 leaves 72 of the button's 100 units for the picture.
        RectTransform icon = Fill(name, box.Transform, 14f);
        Paint(icon, Color.White, sprite).IsAspectPreserved = true;
        return icon.GameObject;
    }

    /// <summary>
    /// Fills the right column from top to bottom at fixed offsets: price and bonus side by side
    /// from 240, the action from 350, the owned line from 460 and the hint from 530 to 610 of the
    /// box's 640. A taller element has to push those below it.
    /// </summary>
    private static void BuildInfo(Transform parent, SkinWindow window)
    {
        RectTransform info = Box("Info", parent, TopRight, new Vector2(InfoColumn - 40f, -104f), new Vector2(640f, 640f));
        Paint(info, Panel, PanelSprite, true);
        // The name and description change with the browsed coat, so the window keeps their terms.
        // Captions such as Dressed and Owned keep the key given here and are not stored.
        window.titleLoc = Term(Strip("Name", info.Transform, 30f, 64f, 36f), string.Empty, 44, Ink, TextAnchor.MiddleLeft, true);
        RectTransform description = Strip("Description", info.Transform, 100f, 120f, 36f);
        window.descriptionLoc = Term(description, string.Empty, 30, MutedInk, TextAnchor.UpperLeft);
        // Relies on Term having put its Text on this same object; without one the line would
        // throw. Wrapping lets a long description use the strip's 120 units of height.
        description.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform price = Box("PricePanel", info.Transform, TopLeft, new Vector2(36f, -240f), new Vector2(270f, 80f));
        window.pricePanel = price.GameObject;
        Paint(price, Row, RowSprite);
        // Reaches 4 units past the price panel on each side. Being made before the gem and the
        // number, it tints the panel but stays under them.
        RectTransform negative = Fill("NegativeFrame", price.Transform, -4f);
        Paint(negative, new Color(Ember.r, Ember.g, Ember.b, 0.45f), RowSprite);
        window.priceNegativeFrame = negative.GameObject;
        Paint(Box("Gem", price.Transform, Left, new Vector2(18f, 0f), new Vector2(56f, 56f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        window.skinPriceText = Label(Box("Price", price.Transform, Left, new Vector2(90f, 0f), new Vector2(170f, 70f)), 44, Ink, TextAnchor.MiddleLeft);
        // Despite their names these two fields take colours: the normal ink and a pale red.
        window.fontPositiveMaterial = Ink;
        window.fontNegativeMaterial = new Color(1f, 0.55f, 0.48f, 1f);

        // Starts 20 units after the price panel, which ends at 36 + 270 = 306.
        RectTransform bonus = Box("BonusPanel", info.Transform, TopLeft, new Vector2(326f, -240f), new Vector2(280f, 80f));
        window.bonusPanel = bonus.GameObject;
        Paint(bonus, new Color(Amber.r, Amber.g, Amber.b, 0.22f), RowSprite);
        window.bonusNumberText = Label(Box("Number", bonus.Transform, Left, new Vector2(16f, 0f), new Vector2(110f, 70f)), 40, Amber, TextAnchor.MiddleLeft);
        Term(Box("Label", bonus.Transform, Left, new Vector2(126f, 0f), new Vector2(150f, 70f)), "SkinsWindow/Experience", 26, Ink, TextAnchor.MiddleLeft);

        // The buy button, the dress button and the dressed panel take up the same rectangle, so no
        // more than one of them may be shown at a time. The window holds a handle to each and has
        // to do the switching.
        RectTransform buy = Box("BuyButton", info.Transform, TopLeft, new Vector2(36f, -350f), new Vector2(420f, 96f));
        Button(buy, "SkinsWindow/Buy", Amber, DarkInk, 40, window.BuySkin);
        MainKey(buy);
        GuideMarksBuilder.AddTapFinger(buy.Transform, GuideElementId.BuySkinFinger, Bottom, new Vector2(60f, -96f), 96f);
        DisabledLook(buy.GameObject);
        window.buySkinButton = buy.GameObject.AddComponent<Quorvin.UI.Button>();
        RectTransform dress = Box("DressButton", info.Transform, TopLeft, new Vector2(36f, -350f), new Vector2(420f, 96f));
        Button(dress, "SkinsWindow/Dress", Moss, Ink, 40, window.DressSkin);
        MainKey(dress);
        window.dressSkinButton = dress.GameObject;
        RectTransform dressed = Box("DressedPanel", info.Transform, TopLeft, new Vector2(36f, -350f), new Vector2(420f, 96f));
        Paint(dressed, Row, ButtonSprite);
        Term(Fill("Text", dressed.Transform), "SkinsWindow/Dressed", 36, MutedInk, TextAnchor.MiddleCenter, true);
        window.dressedPanel = dressed.GameObject;
        RectTransform owned = Box("PurchasedPanel", info.Transform, TopLeft, new Vector2(36f, -460f), new Vector2(420f, 50f));
        Term(owned, "SkinsWindow/Owned", 28, new Color(0.62f, 0.80f, 0.52f, 1f), TextAnchor.MiddleLeft);
        window.purchasedPanel = owned.GameObject;
        RectTransform hint = Strip("Hint", info.Transform, 530f, 80f, 36f);
        Term(hint, "SkinsWindow/TurnHint", 26, MutedInk, TextAnchor.MiddleLeft);
        hint.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }
}
