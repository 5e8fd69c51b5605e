/*
 * Builds the action panel of the game window and returns its MainActionsPanel. Build lays out the
 * slots from the panel's bottom-right corner and fills them through SlotButton, which hands on to
 * RoundButton for the disc, icon, caption, key badge and the button's own component. Buttons of
 * one slot fill the same box and start inactive, leaving the slot's XORButtonsController to pick
 * among them. Bind then hooks clicks to the components, and RingAround adds guide marks. The jump
 * button stands outside this scheme and is switched on directly.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The action buttons of the game window, in the bottom-right corner: the main slot (attack, the
/// things to do where the wolf stands, pick up), the carry slot (drop, feed) and the combat icon.
/// Each button shows its key, so the desktop player sees what to press.
/// </summary>
public static class ActionButtonsBuilder
{
    /// <summary>
    /// Opacity of a dimmed button. RoundButton stores it on a group that is disabled at first, so
    /// it takes effect only once that group is enabled.
    /// </summary>
    public const float DimmedAlpha = 0.45f;

    private static readonly Color DiscColor = new(0.10f, 0.16f, 0.14f, 0.86f);

    /// <summary>
    /// One sprite shared by the buttons, the single-letter key badges and the combat icon.
    /// </summary>
    private static readonly Sprite Disc = Sprite.Circle(128f, "ActionDisc");

    /// <summary>
    /// Like the other icons, drawn in fractions of its box, with y growing upwards, and wholly in
    /// white. The colour shown is given to Paint where the icon is placed.
    /// </summary>
    private static readonly Sprite AttackIcon = Sprite.Icon(
        "AttackIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Line(new Vector2(0.20f, 0.18f), new Vector2(0.46f, 0.86f), 0.09f, Color.White),
        SpritePrimitive.Line(new Vector2(0.40f, 0.14f), new Vector2(0.66f, 0.82f), 0.09f, Color.White),
        SpritePrimitive.Line(new Vector2(0.60f, 0.12f), new Vector2(0.86f, 0.76f), 0.09f, Color.White));

    private static readonly Sprite EatIcon = Sprite.Icon(
        "EatIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.30f, 0.86f, 0.86f), Color.White),
        SpritePrimitive.Line(new Vector2(0.40f, 0.40f), new Vector2(0.16f, 0.16f), 0.1f, Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.06f, 0.16f, 0.22f, 0.32f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.16f, 0.06f, 0.32f, 0.22f), Color.White));

    /// <summary>
    /// The triangle's base at 0.44 lies inside the ellipse, which reaches up to 0.64, so the two
    /// merge into one drop.
    /// </summary>
    private static readonly Sprite DrinkIcon = Sprite.Icon(
        "DrinkIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.94f), new Vector2(0.22f, 0.44f), new Vector2(0.78f, 0.44f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.20f, 0.08f, 0.80f, 0.64f), Color.White));

    private static readonly Sprite JumpIcon = Sprite.Icon(
        "JumpIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Line(new Vector2(0.16f, 0.36f), new Vector2(0.5f, 0.70f), 0.12f, Color.White),
        SpritePrimitive.Line(new Vector2(0.5f, 0.70f), new Vector2(0.84f, 0.36f), 0.12f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.16f, 0.10f, 0.84f, 0.20f), 0.5f, Color.White));

    private static readonly Sprite DigIcon = Sprite.Icon(
        "DigIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.08f, 0.06f, 0.92f, 0.46f), Color.White),
        SpritePrimitive.Line(new Vector2(0.30f, 0.56f), new Vector2(0.22f, 0.86f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.50f, 0.58f), new Vector2(0.50f, 0.92f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.70f, 0.56f), new Vector2(0.78f, 0.86f), 0.08f, Color.White));

    /// <summary>
    /// Everything is white, so the lock would vanish against the box and lid. It shows because it
    /// bridges the gap between them, from 0.56 to 0.62; keep that gap when changing the shapes.
    /// </summary>
    private static readonly Sprite ChestIcon = Sprite.Icon(
        "ChestIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.12f, 0.14f, 0.88f, 0.56f), 0.12f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.12f, 0.62f, 0.88f, 0.84f), 0.4f, Color.White),
        SpritePrimitive.Box(Rect.MinMax(0.44f, 0.40f, 0.56f, 0.70f), Color.White));

    /// <summary>
    /// Two letters Z of three strokes each, the second smaller and thinner.
    /// </summary>
    private static readonly Sprite SleepIcon = Sprite.Icon(
        "SleepIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Line(new Vector2(0.16f, 0.84f), new Vector2(0.62f, 0.84f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.62f, 0.84f), new Vector2(0.16f, 0.30f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.16f, 0.30f), new Vector2(0.62f, 0.30f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.66f, 0.54f), new Vector2(0.88f, 0.54f), 0.06f, Color.White),
        SpritePrimitive.Line(new Vector2(0.88f, 0.54f), new Vector2(0.66f, 0.26f), 0.06f, Color.White),
        SpritePrimitive.Line(new Vector2(0.66f, 0.26f), new Vector2(0.88f, 0.26f), 0.06f, Color.White));

    private static readonly Sprite GiftIcon = Sprite.Icon(
        "GiftIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.14f, 0.10f, 0.86f, 0.62f), 0.1f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.08f, 0.60f, 0.92f, 0.74f), 0.3f, Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.26f, 0.72f, 0.50f, 0.92f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.50f, 0.72f, 0.74f, 0.92f), Color.White));

    /// <summary>
    /// An arrow pointing up from a bar. The shaft ends at 0.52, just above the head's base at 0.50,
    /// so no seam shows. The drop icon turns the arrow round, with the same small overlap.
    /// </summary>
    private static readonly Sprite PickIcon = Sprite.Icon(
        "PickIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.90f), new Vector2(0.16f, 0.50f), new Vector2(0.84f, 0.50f), Color.White),
        SpritePrimitive.Box(Rect.MinMax(0.40f, 0.28f, 0.60f, 0.52f), Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.14f, 0.08f, 0.86f, 0.18f), 0.5f, Color.White));

    private static readonly Sprite DropIcon = Sprite.Icon(
        "DropIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.20f), new Vector2(0.84f, 0.58f), new Vector2(0.16f, 0.58f), Color.White),
        SpritePrimitive.Box(Rect.MinMax(0.40f, 0.56f, 0.60f, 0.86f), Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.14f, 0.04f, 0.86f, 0.14f), 0.5f, Color.White));

    private static readonly Sprite FeedIcon = Sprite.Icon(
        "FeedIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.08f, 0.14f, 0.92f, 0.54f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.22f, 0.46f, 0.46f, 0.70f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.40f, 0.56f, 0.64f, 0.80f), Color.White),
        SpritePrimitive.Ellipse(Rect.MinMax(0.56f, 0.44f, 0.80f, 0.68f), Color.White));

    private static readonly Sprite CombatIcon = Sprite.Icon(
        "CombatIcon",
        new Vector2(64f, 64f),
        SpritePrimitive.Line(new Vector2(0.16f, 0.16f), new Vector2(0.84f, 0.84f), 0.1f, Color.White),
        SpritePrimitive.Line(new Vector2(0.16f, 0.84f), new Vector2(0.84f, 0.16f), 0.1f, Color.White),
        SpritePrimitive.Line(new Vector2(0.10f, 0.34f), new Vector2(0.34f, 0.10f), 0.08f, Color.White),
        SpritePrimitive.Line(new Vector2(0.66f, 0.10f), new Vector2(0.90f, 0.34f), 0.08f, Color.White));

    public static MainActionsPanel Build(Transform window)
    {
        // The slots inside are placed from this corner too, so a negative x moves them left. All
        // of them must fit within 620 by 460.
        RectTransform panel = Box("MainActionsPanel", window, BottomRight, new Vector2(-40f, 40f), new Vector2(620f, 460f));
        MainActionsPanel actions = panel.GameObject.AddComponent<MainActionsPanel>();
        actions.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();

        // Starts 210 from the corner to clear the jump button, which takes up the first 180.
        RectTransform main = Box("MainSlot", panel.Transform, BottomRight, new Vector2(-210f, 0f), new Vector2(230f, 230f));
        main.GameObject.AddComponent<XORButtonsController>();
        // Bind is not called for this button, unlike for the others in the slots.
        AttackButton attack = SlotButton<AttackButton>(main.Transform, "AttackButton", AttackIcon, "Attack", "F");
        // The negative margin lets the ring stand 10 outside the button on each side, so it frames
        // the disc instead of covering it.
        RectTransform ring = Fill("AutoAttack", attack.Transform, -10f);
        Paint(ring, new Color(Ember.r, Ember.g, Ember.b, 0.9f), Sprite.Ring(128f, 10f, "AutoAttackRing"));
        // The reference is stored before the ring is switched off, so the button can show it later
        // without searching for an inactive object.
        attack.autoAttackPanel = ring.GameObject;
        ring.GameObject.SetActive(false);
        DrinkButton drink = SlotButton<DrinkButton>(main.Transform, "DrinkButton", DrinkIcon, "Drink", "T");
        Bind(drink, drink.Drink);
        DigButton dig = SlotButton<DigButton>(main.Transform, "DigButton", DigIcon, "Dig", "G");
        Bind(dig, dig.Dig);
        OpenChestButton chest = SlotButton<OpenChestButton>(main.Transform, "OpenChestButton", ChestIcon, "OpenChest", "E");
        Bind(chest, chest.OpenChest);
        SleepButton sleep = SlotButton<SleepButton>(main.Transform, "SleepButton", SleepIcon, "Sleep", "Z");
        Bind(sleep, sleep.Sleep);
        GiveGiftButton gift = SlotButton<GiveGiftButton>(main.Transform, "GiveGiftButton", GiftIcon, "GiveGift", "V");
        Bind(gift, gift.GiveGift);

        // Pick is needed whenever the mouth is free, so in the main slot it would stand in for the
        // attack button whenever the foe is out of reach; it shares the carry slot with Drop instead.
        RectTransform carry = Box("CarrySlot", panel.Transform, BottomRight, new Vector2(-250f, 250f), new Vector2(150f, 150f));
        carry.GameObject.AddComponent<XORButtonsController>();
        DropButton drop = SlotButton<DropButton>(carry.Transform, "DropButton", DropIcon, "Drop", "Q");
        Bind(drop, drop.Drop);
        PickButton pick = SlotButton<PickButton>(carry.Transform, "PickButton", PickIcon, "Pick", "C");
        Bind(pick, pick.Pick);

        // One of the two feed buttons is always needed: a slot of their own.
        RectTransform feed = Box("FeedSlot", panel.Transform, BottomRight, new Vector2(-425f, 330f), new Vector2(130f, 130f));
        feed.GameObject.AddComponent<XORButtonsController>();
        // Both feed buttons carry the same icon and the key X, which works because they share a
        // slot. Both also bind a method named FeedFlock, each on its own component.
        FeedChildButton feedChild = SlotButton<FeedChildButton>(feed.Transform, "FeedChildButton", FeedIcon, "FeedChild", "X");
        Bind(feedChild, feedChild.FeedFlock);
        FeedFlockButton feedFlock = SlotButton<FeedFlockButton>(feed.Transform, "FeedFlockButton", FeedIcon, "FeedFlock", "X");
        Bind(feedFlock, feedFlock.FeedFlock);

        // The eat button is needed whenever the wolf is out of combat, so it has a slot of its own.
        RectTransform eatSlot = Box("EatSlot", panel.Transform, BottomRight, new Vector2(-460f, 0f), new Vector2(160f, 160f));
        eatSlot.GameObject.AddComponent<XORButtonsController>();
        EatButton eat = SlotButton<EatButton>(eatSlot.Transform, "EatButton", EatIcon, "Eat", "R");
        Bind(eat, eat.Eat);
        // The last number repeats the size of the button's slot: 230 for main, 150 for carry, 130
        // for feed and 160 for eat. Change it together with the slot, or the ring no longer fits.
        // RingAround widens it by 1.22, so 230 becomes about 281.
        RingAround(drink, GuideElementId.Drink, 230f);
        RingAround(dig, GuideElementId.Dig, 230f);
        RingAround(chest, GuideElementId.OpenChest, 230f);
        RingAround(gift, GuideElementId.GiveGift, 230f);
        RingAround(pick, GuideElementId.Pick, 150f);
        RingAround(feedChild, GuideElementId.FeedChild, 130f);
        RingAround(feedFlock, GuideElementId.FeedFlock, 130f);
        RingAround(eat, GuideElementId.Eat, 160f);

        RectTransform jumpBox = Box("JumpButton", panel.Transform, BottomRight, Vector2.Zero, new Vector2(180f, 180f));
        JumpButton jump = RoundButton<JumpButton>(jumpBox, 180f, JumpIcon, "Jump", "Space");
        // RoundButton leaves its button inactive for a slot to pick. Jump has no slot controller
        // above it, so it has to be switched on here.
        jump.GameObject.SetActive(true);
        // The jump component is given its button and group by hand; both were added to the same
        // object by RoundButton.
        jump.button = jump.GameObject.GetComponent<Button>();
        jump.canvasGroup = jump.GameObject.GetComponent<CanvasGroup>();
        Bind(jump, jump.Jump);
        RectTransform count = Box("JumpCount", jumpBox.Transform, TopLeft, Vector2.Zero, new Vector2(70f, 44f));
        jump.jumpCountText = Label(count, 30, Amber, TextAnchor.MiddleCenter);
        // The counter starts hidden; the jump component holds its text, and so can reach it.
        count.GameObject.SetActive(false);

        RectTransform combat = Box("CombatSlot", panel.Transform, BottomRight, new Vector2(-470f, 200f), new Vector2(120f, 120f));
        combat.GameObject.AddComponent<XORButtonsController>();
        RectTransform icon = Fill("CombatStateIcon", combat.Transform);
        Paint(icon, new Color(Ember.r, Ember.g, Ember.b, 0.85f), Disc);
        // A margin of 28 on each side of the 120 slot leaves 64 for the crossed lines.
        Paint(Fill("Icon", icon.Transform, 28f), Ink, CombatIcon).IsAspectPreserved = true;
        icon.GameObject.AddComponent<CombatStateIcon>();
        // Inactive from the start like the slot buttons, so no combat sign shows before the slot
        // picks it.
        icon.GameObject.SetActive(false);
        return actions;
    }

    /// <summary>
    /// A round slot button filling its slot: a disc, the icon, the caption and a key badge, with a
    /// group over it that dims it; hidden until its slot picks it.
    /// </summary>
    internal static T SlotButton<T>(Transform slot, string name, Sprite icon, string action, string key)
        where T : Behaviour, new()
        => RoundButton<T>(Fill(name, slot), slot.GameObject.GetComponent<RectTransform>()!.SizeDelta.X, icon, action, key);

    /// <summary>
    /// Shared by the slot buttons and jump. The size is passed in because a box that fills its slot
    /// takes its measure from the slot, whose SizeDelta.X SlotButton reads. Icon, caption and badge
    /// are all fractions of it.
    /// </summary>
    private static T RoundButton<T>(RectTransform box, float size, Sprite icon, string action, string key)
        where T : Behaviour, new()
    {
        Paint(box, DiscColor, Disc, true);
        Button button = box.GameObject.AddComponent<Button>();
        // The group over the button dims it; the control's own tint stays near white.
        button.Colors = PressColors(new Color(0.8f, 0.8f, 0.8f, 1f));
        CanvasGroup group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = DimmedAlpha;
        // Disabled, so a new button shows at full strength; enabling the group is what dims it.
        group.Enabled = false;

        // Raised by 8% of the size to leave room for the caption: on a 230 button the icon is
        // about 106 wide and sits 18 above the centre.
        RectTransform iconBox = Box("Icon", box.Transform, Centre, new Vector2(0f, size * 0.08f), new Vector2(size * 0.46f, size * 0.46f));
        Paint(iconBox, Ink, icon).IsAspectPreserved = true;

        RectTransform caption = Box("Caption", box.Transform, Bottom, new Vector2(0f, size * 0.12f), new Vector2(size * 0.8f, size * 0.2f));
        // The action is part of the term's key, so "Eat" looks up "GameWindow/Action_Eat". A new
        // button needs a term of that form.
        Term(caption, "GameWindow/Action_" + action, (int)(size * 0.14f), Ink, TextAnchor.MiddleCenter, true);
        Text captionText = caption.GameObject.GetComponent<Text>()!;
        // Lets a long translation shrink instead of overflowing. The upper limit is 32 on a 230
        // button and 18 on a 130 one; below a size of 86 it would fall under the minimum of 12.
        captionText.IsBestFit = true;
        captionText.BestFitMaxSize = (int)(size * 0.14f);
        captionText.BestFitMinSize = 12;

        KeyBadge(box.Transform, key, size);
        // Added last, when the button, group and texts it may look up are in place, and before the
        // object is switched off.
        T component = box.GameObject.AddComponent<T>();
        box.GameObject.SetActive(false);
        return component;
    }

    /// <summary>The small label in the corner that names the button's key.</summary>
    internal static void KeyBadge(Transform button, string key, float buttonSize)
    {
        float badge = BadgeHeight(buttonSize);
        RectTransform box = Box("Key", button, TopRight, Vector2.Zero, new Vector2(KeyBadgeWidth(key, buttonSize), badge));
        // Longer key names get the row sprite, because the round disc would be stretched by the
        // wider box.
        Paint(box, Amber, key.Length > 1 ? RowSprite : Disc);
        Text text = Label(Fill("Text", box.Transform), (int)(badge * 0.55f), DarkInk, TextAnchor.MiddleCenter);
        text.Content = key;
        // Key names are shown as written, so a character such as < is not read as markup.
        text.IsRichText = false;
    }

    /// <summary>How wide the key's badge on a button of that height is: a long key name gets a pill as wide as it needs.</summary>
    internal static float KeyBadgeWidth(string key, float buttonSize)
    {
        float badge = BadgeHeight(buttonSize);
        // A single letter gets a square box, which the disc fills as a circle. "Space" on the 180
        // jump button has a badge height of 46.8 and a factor of 0.34 * 5 + 0.4 = 2.1, so it is
        // about 98 wide.
        return key.Length > 1 ? badge * ((0.34f * key.Length) + 0.4f) : badge;
    }

    /// <summary>
    /// The floor of 40 keeps the key readable on small buttons: 130 would give 33.8 and gets 40,
    /// while 230 gives 59.8.
    /// </summary>
    private static float BadgeHeight(float buttonSize) => Math.Max(40f, buttonSize * 0.26f);

    // The ring sits a little outside the round button, so the button's own picture stays readable.
    private static void RingAround(Behaviour button, GuideElementId id, float size)
        => GuideMarksBuilder.AddRing(button.GameObject.GetComponent<RectTransform>()!, id, size * 1.22f, Centre);

    /// <summary>
    /// Needs a Button on the same object, which RoundButton adds. Handlers add up, so binding a
    /// button twice would run its action twice per click.
    /// </summary>
    private static void Bind(Behaviour button, Action onClick) => button.GameObject.GetComponent<Button>()!.OnClick += onClick;
}
