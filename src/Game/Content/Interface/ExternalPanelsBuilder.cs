/*
 * Makes the layer for the panels that float over the world, and the templates those panels are
 * built from. Build puts an ExternalPanels component on a layer filling the window and stores one
 * template in the data of each panel kind. Each template wraps a callback that receives a root
 * object, shapes it with PanelRoot, adds the panel component and fills in its parts. The callbacks
 * share helpers for the short health strip, the wish bubble, bars and outlined text. Views that
 * the game switches between are built together, with the less common ones inactive.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The panels over the world in the game window: the manager under the controls and the templates
/// of the panel kinds. Every panel is made of plain and sliced rectangles, circles and one font, so
/// a screen full of them draws in few batches.
/// </summary>
public static class ExternalPanelsBuilder
{
    public static readonly Color Plate = new(0.05f, 0.07f, 0.06f, 0.78f);
    public static readonly Color Outline = new(0.05f, 0.03f, 0.02f, 0.95f);

    /// <summary>
    /// The bottom centre is the point that gets positioned, so a panel stands on its place and
    /// grows upward: a width of 300 reaches 150 to each side.
    /// </summary>
    private static readonly Vector2 PanelPivot = new(0.5f, 0f);

    /// <summary>
    /// Two triangles share the edge from (0.1, 0.5) to (0.9, 0.5), one pointing up and one down.
    /// They are white so that the colour given to Paint decides the look.
    /// </summary>
    private static readonly Sprite DiamondSprite = Sprite.Icon(
        "Diamond",
        new Vector2(32f, 32f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.95f), new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f), Color.White),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.05f), new Vector2(0.9f, 0.5f), new Vector2(0.1f, 0.5f), Color.White));

    /// <summary>
    /// Coordinates are shares of the sprite with y pointing up. The body ends at 0.65 and the lid
    /// starts at 0.6, so no gap opens between them, and the band from 0.55 to 0.61 lies across the
    /// seam.
    /// </summary>
    private static readonly Sprite ChestIcon = Sprite.Icon(
        "ChestMarker",
        new Vector2(48f, 48f),
        SpritePrimitive.RoundedBox(new Rect(0.1f, 0.15f, 0.8f, 0.5f), 0.08f, new Color(0.62f, 0.4f, 0.2f, 1f)),
        SpritePrimitive.RoundedBox(new Rect(0.1f, 0.6f, 0.8f, 0.25f), 0.1f, new Color(0.74f, 0.5f, 0.26f, 1f)),
        SpritePrimitive.Box(new Rect(0.1f, 0.55f, 0.8f, 0.06f), new Color(0.95f, 0.78f, 0.3f, 1f)),
        SpritePrimitive.Box(new Rect(0.44f, 0.42f, 0.12f, 0.2f), new Color(0.95f, 0.78f, 0.3f, 1f)));

    /// <summary>
    /// Used by both the heap panel and the wish bubble, so a change here shows in both. It carries
    /// its own colours and is therefore painted with white.
    /// </summary>
    private static readonly Sprite DigIcon = Sprite.Icon(
        "DigMarker",
        new Vector2(48f, 48f),
        SpritePrimitive.Line(new Vector2(0.25f, 0.8f), new Vector2(0.6f, 0.35f), 0.1f, new Color(0.62f, 0.45f, 0.28f, 1f)),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.3f), new Vector2(0.8f, 0.1f), new Vector2(0.72f, 0.45f), new Color(0.8f, 0.82f, 0.84f, 1f)));

    /// <summary>
    /// Like the templates below, this holds only a name and a callback; the callback does the
    /// building on the root it is handed.
    /// </summary>
    public static readonly Prefab NPCPanelTemplate = new("NPCPanel", BuildNPCPanel);

    public static readonly Prefab FoodPanelTemplate = new("FoodPanel", BuildFoodPanel);

    public static readonly Prefab HeapPanelTemplate = new("HeapPanel", BuildHeapPanel);

    public static readonly Prefab ChestPanelTemplate = new("ChestPanel", BuildChestPanel);

    public static readonly Prefab CompanionPanelTemplate = new("CompanionPanel", BuildCompanionPanel);

    public static readonly Prefab DefendPanelTemplate = new("DefendPanel", BuildDefendPanel);

    public static readonly Prefab AllyPanelTemplate = new("AllyPanel", BuildAllyPanel);

    public static readonly Prefab FamilyPanelTemplate = new("FamilyPanel", BuildFamilyPanel);

    /// <summary>
    /// Static fields are set in the order they are written, so this sprite is set after the
    /// templates above. BuildDefendPanel reads it from inside its callback, which therefore has to
    /// run after this class's static setup.
    /// </summary>
    private static readonly Sprite HelpIcon = Sprite.Icon(
        "Help",
        new Vector2(48f, 48f),
        SpritePrimitive.RoundedBox(new Rect(0.42f, 0.35f, 0.16f, 0.55f), 0.06f, Color.White),
        SpritePrimitive.Ellipse(new Rect(0.41f, 0.08f, 0.18f, 0.18f), Color.White));

    public static ExternalPanels Build(Transform window)
    {
        RectTransform layer = Fill("ExternalPanels", window);
        ExternalPanels panels = layer.GameObject.AddComponent<ExternalPanels>();
        // The templates are written straight into the data objects, so ExternalPanels must already
        // have them when AddComponent returns.
        panels.nPCPanelsData.template = NPCPanelTemplate;
        // The item panels are the ones that use the food template; heaps and chests have data of
        // their own.
        panels.itemPanelsData.template = FoodPanelTemplate;
        panels.heapPanelsData.template = HeapPanelTemplate;
        panels.chestPanelsData.template = ChestPanelTemplate;
        panels.companionPanelsData.template = CompanionPanelTemplate;
        panels.defendPanelsData.template = DefendPanelTemplate;
        panels.allyPanelsData.template = AllyPanelTemplate;
        panels.familyPanelsData.template = FamilyPanelTemplate;
        return panels;
    }

    /// <summary>A panel's root: anchored at the lower left corner, so its place is in screen pixels.</summary>
    public static RectTransform PanelRoot(GameObject root, Vector2 size)
    {
        RectTransform box = RectTransform.Of(root);
        // With both anchors on one point the size below is the panel's real size and does not
        // stretch with the layer.
        box.SetAnchors(Vector2.Zero, Vector2.Zero);
        box.Pivot = PanelPivot;
        box.SizeDelta = size;
        // The panel lets presses through, so it does not block the controls or the world beneath
        // it.
        root.AddComponent<CanvasGroup>().IsBlockingRaycasts = false;
        return box;
    }

    /// <summary>A bar of one fill over a dark back; loss and gain show at once.</summary>
    public static Bar MakeBar(RectTransform back, Color fillColour, float inset) => BarBuilder.Build(back, fillColour, false, inset);

    public static Text OutlinedLabel(RectTransform box, int size, Color colour, TextAnchor alignment)
    {
        Text text = Label(box, size, colour, alignment);
        // Long names and numbers run past the box instead of being cut or wrapped, and the dark
        // outline keeps them readable over a bright world.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.OutlineWidth = 2f;
        text.OutlineColor = Outline;
        return text;
    }

    /// <summary>
    /// Anchor and pivot get the same value, so the position is the distance between matching points
    /// of the element and its parent. Left with (38, 0) puts the element's left edge 38 units
    /// inside the parent's left edge.
    /// </summary>
    private static void Place(Behaviour element, Vector2 anchor, Vector2 position)
    {
        RectTransform box = RectTransform.Of(element.GameObject);
        box.SetAnchors(anchor, anchor);
        box.Pivot = anchor;
        box.AnchoredPosition = position;
    }

    /// <summary>
    /// Builds two views of one creature on the same root: a short strip, left active, and a fight
    /// view, left hidden along with the distance readout. NPCPanel receives references to both, so
    /// it can switch between them without rebuilding anything.
    /// </summary>
    private static void BuildNPCPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(300f, 96f));
        NPCPanel panel = root.AddComponent<NPCPanel>();
        panel.nameDefaultColor = Ink;
        panel.reinforceColors.Add(new Color(0.55f, 0.85f, 1f, 1f));
        panel.reinforceColors.Add(new Color(0.8f, 0.55f, 1f, 1f));
        panel.reinforceColors.Add(new Color(1f, 0.62f, 0.2f, 1f));
        panel.rankColors = [MutedInk, Amber, Ember, new Color(0.7f, 0.75f, 0.95f, 1f)];
        // Each view has its own fading rules: the fight view ignores the place on screen, while
        // the short one also fades with distance over the range 15 to 60.
        panel.fightParameters.overrideParameters = true;
        panel.fightParameters.alphaByScreenPosition = false;
        panel.shortParameters.overrideParameters = true;
        panel.shortParameters.alphaByDistance = true;
        panel.shortParameters.alphaDistanceRange = new Vector2(15f, 60f);

        // A creature the rock or a hill hides shows no panel over it (the den's walls at the start);
        // the wolf's own target only dims, so a trunk passing between does not make it blink.
        panel.shortParameters.alphaByRaycast = true;
        panel.shortParameters.raycastAlphaMultiplier = 0f;
        panel.fightParameters.alphaByRaycast = true;

        // Short: a rank dot and a small health bar.
        RectTransform shortBox = Box("ShortInfo", root.Transform, Bottom, Vector2.Zero, new Vector2(150f, 34f));
        Paint(shortBox, Plate, RowSprite);
        panel.shortInfo = shortBox.GameObject;
        panel.shortArchetypeIcon = Paint(Box("Icon", shortBox.Transform, Left, new Vector2(4f, 0f), new Vector2(30f, 30f)), MutedInk, DotSprite);
        panel.shortArchetypeIcon.IsAspectPreserved = true;
        panel.rankDotSprite = DotSprite;
        ActorHealthPanel shortHealth = ActorHealthBarBuilder.Build(shortBox.Transform, new Vector2(104f, 14f));
        // The icon ends at 4 + 30 = 34, and the bar runs from 38 to 142 inside the strip's 150.
        Place(shortHealth, Left, new Vector2(38f, 0f));
        panel.iconHealthBar = shortHealth.bar;
        // The ring is centred on the short strip and not on the whole panel: 0.18 × 96 = 17.28,
        // about half the strip's height of 34.
        GuideMarksBuilder.AddRing(RectTransform.Of(root), GuideElementId.Enemy, 96f, new Vector2(0.5f, 0.18f));

        // Fight: level badge, name and reinforce marker over a wide health bar and the stun bar.
        RectTransform fightBox = Box("FightInfo", root.Transform, Bottom, Vector2.Zero, new Vector2(296f, 92f));
        panel.fightInfo = fightBox.GameObject;
        RectTransform badge = Box("Level", fightBox.Transform, TopLeft, Vector2.Zero, new Vector2(52f, 52f));
        panel.fightArchetypeIcon = Paint(badge, MutedInk, DotSprite);
        panel.levelText = OutlinedLabel(Fill("Text", badge.Transform), 28, DarkInk, TextAnchor.MiddleCenter);
        // OutlinedLabel sets an outline of 2; it is taken off here because the dark digits stand
        // on a coloured disc and not over the world.
        panel.levelText.OutlineWidth = 0f;

        RectTransform nameBox = Box("Name", fightBox.Transform, TopLeft, new Vector2(60f, 0f), new Vector2(230f, 48f));
        panel.nameText = OutlinedLabel(nameBox, 34, Ink, TextAnchor.MiddleLeft);
        panel.nameTextLoc = nameBox.GameObject.AddComponent<LocalizedText>();
        panel.nameTextLoc.isBold = true;

        // The three markers share one place, so they are alternatives and all start hidden. The
        // list keeps them in order, with Reinforce1 at index 0.
        for (int i = 0; i < 3; i++)
        {
            RectTransform marker = Box("Reinforce" + (i + 1), fightBox.Transform, TopRight, new Vector2(-4f, -10f), new Vector2(26f, 26f));
            Paint(marker, Ink, DiamondSprite);
            marker.GameObject.SetActive(false);
            panel.reinforceObjects.Add(marker.GameObject);
        }

        ActorHealthPanel fightHealth = ActorHealthBarBuilder.Build(fightBox.Transform);
        RectTransform healthBox = RectTransform.Of(fightHealth.GameObject);
        // Place would pin the bar to a single point, so the anchors are set by hand to stretch it
        // along the top edge, and a width of 0 then means the parent's full 296. The bar covers 58
        // to 82 from the top, and the stun strip follows from 84 to 92, the bottom of the box.
        // Changing the bar's height means moving the strip.
        healthBox.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        healthBox.Pivot = new Vector2(0.5f, 1f);
        healthBox.SizeDelta = new Vector2(0f, 24f);
        healthBox.AnchoredPosition = new Vector2(0f, -58f);
        panel.healthBar = fightHealth.bar;
        RectTransform stunBox = Strip("Stun", fightBox.Transform, 84f, 8f, 0f);
        panel.stunBar = MakeBar(stunBox, Amber, 1f);
        stunBox.GameObject.SetActive(false);
        // Sits outside the box on the left, beside the health bar, and does not take any of the
        // bar's width.
        RectTransform stunIcon = Box("StunIcon", fightBox.Transform, TopLeft, new Vector2(-30f, -60f), new Vector2(22f, 22f));
        Paint(stunIcon, Amber, DotSprite);
        stunIcon.GameObject.SetActive(false);
        panel.stunIcons.Add(stunIcon.GameObject);
        fightBox.GameObject.SetActive(false);

        // A child of the root and not of either view, so hiding a view leaves the readout alone.
        // At 40 units up it clears the short strip, which is 34 high.
        RectTransform distance = Box("Distance", root.Transform, Bottom, new Vector2(0f, 40f), new Vector2(140f, 40f));
        DistancePanel readout = distance.GameObject.AddComponent<DistancePanel>();
        readout.countText = OutlinedLabel(distance, 30, Ink, TextAnchor.MiddleCenter);
        distance.GameObject.SetActive(false);
        panel.distancePanel = readout;
    }

    private static void BuildFoodPanel(GameObject root)
    {
        // The height of 78 is the icon's 60, the bar's 12 and a gap of 6 between them.
        PanelRoot(root, new Vector2(72f, 78f));
        FoodPanel panel = root.AddComponent<FoodPanel>();
        RectTransform icon = Box("Icon", root.Transform, Top, Vector2.Zero, new Vector2(60f, 60f));
        Paint(Fill("Plate", icon.Transform), Plate, DotSprite);
        // The berries are the picture set at build time; the panel keeps the Image, through which
        // another food's sprite can be set.
        panel.iconImage = Paint(Fill("Image", icon.Transform, 8f), Color.White, InterfaceIcons.Berries);
        panel.iconImage.IsAspectPreserved = true;
        panel.bar = MakeBar(Box("Bar", root.Transform, Bottom, Vector2.Zero, new Vector2(68f, 12f)), new Color(0.55f, 0.85f, 0.35f, 1f), 2f);
        GuideMarksBuilder.AddRing(icon, GuideElementId.Food, 92f, Centre);
    }

    private static void BuildHeapPanel(GameObject root)
    {
        // The height of 74 leaves 4 units between the icon of 56 and the bar of 14.
        PanelRoot(root, new Vector2(96f, 74f));
        root.AddComponent<HeapPanel>();
        RectTransform icon = Box("Icon", root.Transform, Top, Vector2.Zero, new Vector2(56f, 56f));
        Paint(Fill("Plate", icon.Transform), Plate, DotSprite);
        Paint(Fill("Image", icon.Transform, 8f), Color.White, DigIcon).IsAspectPreserved = true;
        GuideMarksBuilder.AddRing(icon, GuideElementId.Heap, 88f, Centre);
        MakeBar(Box("Bar", root.Transform, Bottom, Vector2.Zero, new Vector2(92f, 14f)), Amber, 2f);
    }

    private static void BuildChestPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(64f, 64f));
        ChestPanel panel = root.AddComponent<ChestPanel>();
        // Turning on the raycast fade lets something standing between the view and the chest
        // affect the marker, as with the creature panels.
        panel._commonParameters.overrideParameters = true;
        panel._commonParameters.alphaByRaycast = true;
        Paint(Fill("Plate", root.Transform), Plate, DotSprite);
        Paint(Fill("Image", root.Transform, 8f), Color.White, ChestIcon).IsAspectPreserved = true;
    }

    /// <summary>An icon on a dark disc with a small health bar beside it: the companion's and the family's short panel.</summary>
    private static (Image Icon, ActorHealthPanel Health) ShortInfo(Transform parent, string name)
    {
        // Uses the same measures as the short strip in BuildNPCPanel, so the strips look alike; a
        // change to one needs the same change in the other.
        RectTransform box = Box(name, parent, Bottom, Vector2.Zero, new Vector2(150f, 34f));
        Paint(box, Plate, RowSprite);
        Image icon = Paint(Box("Icon", box.Transform, Left, new Vector2(4f, 0f), new Vector2(30f, 30f)), Color.White, DotSprite);
        icon.IsAspectPreserved = true;
        ActorHealthPanel health = ActorHealthBarBuilder.Build(box.Transform, new Vector2(104f, 14f));
        Place(health, Left, new Vector2(38f, 0f));
        return (icon, health);
    }

    private static void BuildCompanionPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(150f, 40f));
        CompanionPanel panel = root.AddComponent<CompanionPanel>();
        (Image icon, ActorHealthPanel health) = ShortInfo(root.Transform, "ShortInfo");
        panel.companionIcon = icon;
        panel.healthBar = health.bar;
    }

    private static void BuildDefendPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(64f, 64f));
        root.AddComponent<DefendPanel>();
        Paint(Fill("Plate", root.Transform), new Color(0.75f, 0.22f, 0.16f, 0.9f), DotSprite);
        // The inset of 10 leaves the white help mark 44 of the disc's 64 units, tinted with Ink.
        Paint(Fill("Image", root.Transform, 10f), Ink, HelpIcon).IsAspectPreserved = true;
        GuideMarksBuilder.AddRing(RectTransform.Of(root), GuideElementId.Defend, 96f, Centre);
    }

    private static void BuildFamilyPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(150f, 110f));
        FamilyPanel panel = root.AddComponent<FamilyPanel>();
        (Image icon, ActorHealthPanel health) = ShortInfo(root.Transform, "ShortInfo");
        panel.familyMemberIcon = icon;
        panel.healthBar = health.bar;
        // ShortInfo returns only the icon and the health panel, so its box is reached as the
        // icon's parent. Wrapping the icon in another object would make this hide the wrong part.
        panel.npcShortPanel = icon.Transform.Parent!.GameObject;

        // The bubble starts above the strip of 34 and ends at 40 + 70 = 110, the height of the
        // root.
        panel.demandInfo = DemandBubble(root.Transform, new Vector2(0f, 40f));
    }

    private static void BuildAllyPanel(GameObject root)
    {
        PanelRoot(root, new Vector2(150f, 120f));
        AllyPanel panel = root.AddComponent<AllyPanel>();
        RectTransform plate = Box("Ally", root.Transform, Bottom, Vector2.Zero, new Vector2(44f, 44f));
        Paint(plate, Plate, DotSprite);
        panel.allyIcon = Paint(Fill("Icon", plate.Transform, 5f), Color.White, DotSprite);
        panel.allyIcon.IsAspectPreserved = true;
        GuideMarksBuilder.AddRing(plate, GuideElementId.Ally, 80f, Centre);

        // The bubble comes back inactive, and the blink ring added to it below is hidden along
        // with it.
        DemandPanel demand = DemandBubble(root.Transform, new Vector2(0f, 48f));
        panel.demandInfo = demand;

        // The blink: a bright ring pulsing behind the bubble while the wolf carries the wanted food.
        RectTransform blink = Box("Blink", demand.Transform, Centre, Vector2.Zero, new Vector2(92f, 92f));
        // Siblings draw in order, so index 0 puts the disc behind the bubble's frames. It is 92
        // wide against their 70, so just an 11 unit rim shows, which makes the full disc look like
        // a ring.
        blink.Transform.SetSiblingIndex(0);
        panel.blinkImage = Paint(blink, new Color(1f, 0.93f, 0.55f, 0.85f), DotSprite);
        blink.GameObject.SetActive(false);
        panel.blinkGO = blink.GameObject;

        // Placed above the bubble, whose top is at 48 + 70 = 118, so the two can be shown
        // together.
        RectTransform distance = Box("Distance", root.Transform, Bottom, new Vector2(0f, 126f), new Vector2(140f, 40f));
        DistancePanel readout = distance.GameObject.AddComponent<DistancePanel>();
        readout.countText = OutlinedLabel(distance, 30, Ink, TextAnchor.MiddleCenter);
        distance.GameObject.SetActive(false);
        panel.distancePanel = readout;
    }

    /// <summary>The wish bubble of a cub or a hungry ally: its frames, the wanted thing's icon and the wish's time bar.</summary>
    private static DemandPanel DemandBubble(Transform parent, Vector2 position)
    {
        RectTransform bubble = Box("Demand", parent, Bottom, position, new Vector2(70f, 70f));
        bubble.GameObject.AddComponent<CanvasGroup>().IsBlockingRaycasts = false;
        DemandPanel demand = bubble.GameObject.AddComponent<DemandPanel>();
        // The two frames fill the same bubble and differ in colour; the child's is active at first
        // and the gift's hidden.
        RectTransform childFrame = Fill("ChildFrame", bubble.Transform);
        Paint(childFrame, new Color(0.96f, 0.92f, 0.82f, 0.95f), DotSprite);
        demand.childIconGO = childFrame.GameObject;
        RectTransform giftFrame = Fill("GiftFrame", bubble.Transform);
        Paint(giftFrame, new Color(0.98f, 0.8f, 0.45f, 0.95f), DotSprite);
        giftFrame.GameObject.SetActive(false);
        demand.giftIconGO = giftFrame.GameObject;
        // The four wish pictures lie on top of each other with an inset of 12 and are all left
        // active here, so the bubble's user has to choose one. Food and enemy are kept as Images,
        // whose sprite can change, while dig and miniboss have a fixed look and are kept as
        // GameObjects to switch on or off.
        demand.foodIcon = Paint(Fill("Food", bubble.Transform, 12f), Color.White, InterfaceIcons.Berries);
        demand.foodIcon.IsAspectPreserved = true;
        demand.enemyIcon = Paint(Fill("Enemy", bubble.Transform, 12f), Color.White, InterfaceIcons.Hare);
        demand.enemyIcon.IsAspectPreserved = true;
        RectTransform dig = Fill("Dig", bubble.Transform, 12f);
        Paint(dig, Color.White, DigIcon).IsAspectPreserved = true;
        demand.digIconGO = dig.GameObject;
        RectTransform miniboss = Fill("Miniboss", bubble.Transform, 12f);
        Paint(miniboss, Amber, InterfaceIcons.Bear).IsAspectPreserved = true;
        demand.minibossIconGO = miniboss.GameObject;
        demand.bar = MakeBar(Box("Time", bubble.Transform, Bottom, new Vector2(0f, -10f), new Vector2(64f, 8f)), Amber, 1f);
        // Hidden as a whole until there is a wish to show; the family and ally panels keep it as
        // their demandInfo.
        bubble.GameObject.SetActive(false);
        return demand;
    }
}
