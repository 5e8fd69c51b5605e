/*
 * Builds the effect icon row and the pack column of the game window, and stores the images, texts
 * and bars it makes in the panel components placed beside them. Build adds both groups to the
 * window. The row and the companions start without icons: their components receive Prefab
 * templates, whose callback sizes a box and fills it through EffectIcon. The effect window calls
 * EffectIcon directly, with a larger size and pressing turned off. Parts that depend on the game's
 * state are created inactive, with a reference kept on the component that can show them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The effect icons of the game window: the row of spells and buffs beside the wolf's status, and
/// on the right the pack: its health and fighters, the spouse's health, the next child and the
/// companions' icons.
/// </summary>
public static class EffectPanelsBuilder
{
    public const float IconSize = 78f;
    public const float CompanionIconSize = 72f;

    public static readonly Color SpellFill = new(0.98f, 0.78f, 0.36f, 1f);
    public static readonly Color WaitingFill = new(0.62f, 0.64f, 0.66f, 1f);
    public static readonly Color BuffFill = new(0.55f, 0.86f, 0.98f, 1f);
    public static readonly Color CompanionFill = new(0.62f, 0.90f, 0.48f, 1f);

    /// <summary>
    /// Shared by the column and the panels stacked in it, so their edges line up; the strips inside
    /// the child panel take PackWidth - 24 = 216.
    /// </summary>
    private const float PackWidth = 240f;

    private static readonly Sprite IconBack = Sprite.Circle(128f, "EffectIconBack");
    private static readonly Sprite IconRim = Sprite.Ring(128f, 8f, "EffectIconRim");

    public static void Build(Transform window)
    {
        BuildBuffsAndSpells(window);
        BuildPack(window);
    }

    /// <summary>One effect icon in <paramref name="box"/>: back, picture, remaining-share strip, level badge and companion effect pictures.</summary>
    public static EffectPanel EffectIcon(RectTransform box, float size, Color fillColor, bool isPressable)
    {
        EffectPanel panel = box.GameObject.AddComponent<EffectPanel>();
        Image back = Paint(Fill("Back", box.Transform), new Color(Panel.r, Panel.g, Panel.b, 0.9f), IconBack, isPressable);
        if (isPressable)
        {
            // The full name tells the engine's Button from the Button builder method and from
            // Quorvin's Button, both of which this class uses as well. The press lands on the back
            // image and goes to this panel's OpenDescription; an icon that is not pressable gets
            // no button at all.
            Engine.UI.Button button = back.GameObject.AddComponent<Engine.UI.Button>();
            button.Colors = PressColors(new Color(0.55f, 0.55f, 0.55f, 0.6f));
            button.OnClick += panel.OpenDescription;
        }

        Paint(Fill("Rim", box.Transform), new Color(fillColor.r, fillColor.g, fillColor.b, 0.55f), IconRim);
        // The inset grows with the icon: 15.6 at size 78, 40 at size 200.
        panel.icon = Paint(Fill("Icon", box.Transform, size * 0.2f), Color.White);
        panel.icon.IsAspectPreserved = true;

        // Placed below the icon's bottom edge, outside the box, so a parent that clips to the
        // icon's size would cut the strip off.
        RectTransform strip = Box("Bar", box.Transform, Bottom, new Vector2(0f, -14f), new Vector2(size * 0.86f, 12f));
        Paint(strip, BarBuilder.Track, RowSprite);
        Bar bar = strip.GameObject.AddComponent<Bar>();
        bar.valueDisplay = Bar.ValueDisplay.None;
        bar.updateType = Bar.UpdateType.UnscaledTime;
        bar.blinkThreshold = 0f;
        // Both fills take the same inset in the strip, and the grey one is created later, so once
        // shown it covers the coloured one. The bar is given the coloured fill as its mainMask,
        // and the grey fill starts hidden.
        panel.fill = BarBuilder.Filled(Fill("Fill", strip.Transform, 2f), fillColor);
        panel.disabledFill = BarBuilder.Filled(Fill("DisabledFill", strip.Transform, 2f), WaitingFill);
        panel.disabledFill.GameObject.SetActive(false);
        bar.mainMask = panel.fill;
        panel.bar = bar;

        // Y points up, so an offset of (6, 6) from the top right corner pushes the badge outward
        // past the icon's edge.
        RectTransform badge = Box("LevelPanel", box.Transform, TopRight, new Vector2(6f, 6f), new Vector2(38f, 38f));
        Paint(badge, Amber, DotSprite);
        panel.levelText = Label(Fill("Level", badge.Transform), 24, DarkInk, TextAnchor.MiddleCenter);
        panel.levelText.IsRichText = false;
        panel.levelPanel = badge.GameObject;
        badge.GameObject.SetActive(false);

        // The two companion effect pictures sit in opposite lower corners. At 0.42 of the size
        // each they take 0.84 of the width together, 65.52 of 78, so they do not meet.
        RectTransform effect = Box("BuffIcon", box.Transform, BottomLeft, new Vector2(-6f, 4f), new Vector2(size * 0.42f, size * 0.42f));
        panel.buffIcon = Paint(effect, Color.White);
        panel.buffIcon.IsAspectPreserved = true;
        effect.GameObject.SetActive(false);
        RectTransform improved = Box("ImproveBuffIcon", box.Transform, BottomRight, new Vector2(6f, 4f), new Vector2(size * 0.42f, size * 0.42f));
        panel.improveBuffIcon = Paint(improved, Color.White);
        panel.improveBuffIcon.IsAspectPreserved = true;
        improved.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The callback captures the name's size, colour and guide id, so icons made from one template
    /// share them. The RectTransform has to be added and sized before EffectIcon runs, because the
    /// children fill that box while other parts are measured from the size argument; the two must
    /// agree. A guide id of None leaves the finger out.
    /// </summary>
    private static Prefab IconTemplate(string name, float size, Color fillColor, GuideElementId finger) => new(name, go =>
    {
        RectTransform box = go.AddComponent<RectTransform>();
        box.SizeDelta = new Vector2(size, size);
        InterfaceFixedPart.Mark(box);
        EffectIcon(box, size, fillColor, true);
        if (finger != GuideElementId.None)
        {
            // Shown only over the icon whose guide names the guide asks for (the frontmost spell).
            GuideMarksBuilder.AddTapFinger(box.Transform, finger, Bottom, new Vector2(size * 0.3f, -size * 0.9f), 80f);
        }
    });

    private static void BuildBuffsAndSpells(Transform window)
    {
        // With a gap of 12, seven icons take 7 × 78 + 6 × 12 = 618 of the 630 units; an eighth
        // would run past the row.
        RectTransform row = Box("BuffsAndSpellsPanel", window, TopLeft, new Vector2(664f, -146f), new Vector2(630f, IconSize));
        RowLayout(row, 12f, TextAnchor.UpperLeft);
        BuffsAndSpellsPanel panel = row.GameObject.AddComponent<BuffsAndSpellsPanel>();
        panel.spellTemplate = IconTemplate("SpellIcon", IconSize, SpellFill, GuideElementId.SpellEffectFinger);
        panel.buffTemplate = IconTemplate("BuffIcon", IconSize, BuffFill, GuideElementId.None);
    }

    private static void BuildPack(Transform window)
    {
        // The four panels are stacked by hand, with no layout component: the flock takes 0 to 56,
        // the spouse 62 to 102, the child 108 to 208 and the companions 214 to 286, with gaps of 6
        // inside a height of 290. Changing one height means moving every panel below it.
        RectTransform column = Box("PackPanels", window, TopRight, new Vector2(-36f, -340f), new Vector2(PackWidth, 290f));
        BuildFlock(column.Transform);
        BuildSpouse(column.Transform);
        BuildChild(column.Transform);

        RectTransform companions = Box("CompanionsPanel", column.Transform, TopRight, new Vector2(0f, -214f), new Vector2(PackWidth, CompanionIconSize));
        RowLayout(companions, 16f, TextAnchor.UpperRight);
        companions.GameObject.AddComponent<CompanionsPanel>().iconTemplate = IconTemplate("CompanionIcon", CompanionIconSize, CompanionFill, GuideElementId.CompanionEffectFinger);
    }

    private static void BuildFlock(Transform parent)
    {
        RectTransform box = Box("FlockHealthPanel", parent, TopRight, Vector2.Zero, new Vector2(PackWidth, 56f));
        Paint(box, new Color(Panel.r, Panel.g, Panel.b, 0.8f), RowSprite);
        FlockHealthPanel flock = box.GameObject.AddComponent<FlockHealthPanel>();
        InterfaceFixedPart.Mark(box);
        RectTransform icon = Box("Icon", box.Transform, Left, new Vector2(10f, 0f), new Vector2(44f, 44f));
        Paint(icon, Color.White, InterfaceIcons.Wolf).IsAspectPreserved = true;
        RectTransform barBox = Box("Bar", box.Transform, Left, new Vector2(56f, 0f), new Vector2(110f, 24f));
        flock.flockHealthBar = BarBuilder.Build(barBox, StatusPanelsBuilder.HealthColor, true, 3f);
        flock.flockHealthBar.valueDisplay = Bar.ValueDisplay.None;

        RectTransform countIcon = Box("CountIcon", box.Transform, Right, new Vector2(-42f, 0f), new Vector2(26f, 26f));
        flock.flockCountIcon = Paint(countIcon, Ink, InterfaceIcons.Wolf);
        flock.flockCountIcon.IsAspectPreserved = true;
        flock.flockCountText = Label(Box("Count", box.Transform, Right, new Vector2(-10f, 0f), new Vector2(34f, 44f)), 28, Ink, TextAnchor.MiddleRight);
        flock.flockCountText.IsRichText = false;
        // Shares the right edge with the plain count but is 64 wide, enough to reach over the
        // count icon as well. The two texts would overlap if shown together, so this one starts
        // hidden.
        flock.combatFlockCountText = Label(Box("CombatCount", box.Transform, Right, new Vector2(-10f, 0f), new Vector2(64f, 44f)), 28, Ink, TextAnchor.MiddleRight);
        flock.combatFlockCountText.IsRichText = false;
        flock.combatFlockCountText.GameObject.SetActive(false);
        // Despite their names, these two fields take plain colours here.
        flock.simpleFontMaterial = Ink;
        flock.negativeFontMaterial = Ember;

        // Created last so that it draws over the wolf icon and the bar, whose edges it overlaps.
        RectTransform heal = Box("SpellHealIcon", box.Transform, Left, new Vector2(36f, 16f), new Vector2(30f, 30f));
        Paint(heal, Color.White, InterfaceIcons.NatureSpirits).IsAspectPreserved = true;
        flock.flockSpellHealIconGO = heal.GameObject;
        heal.GameObject.SetActive(false);
    }

    private static void BuildSpouse(Transform parent)
    {
        RectTransform box = Box("SpouseHealthPanel", parent, TopRight, new Vector2(0f, -62f), new Vector2(PackWidth, 40f));
        Paint(box, new Color(Panel.r, Panel.g, Panel.b, 0.7f), RowSprite);
        SpouseHealthPanel spouse = box.GameObject.AddComponent<SpouseHealthPanel>();
        InterfaceFixedPart.Mark(box);
        Paint(Box("Icon", box.Transform, Left, new Vector2(14f, 0f), new Vector2(32f, 32f)), Color.White, InterfaceIcons.Health).IsAspectPreserved = true;
        // The bar runs from 56 to 166, just where the health text begins: 240 - 10 - 64 = 166.
        // Widening either one makes them overlap.
        spouse.bar = BarBuilder.Build(Box("Bar", box.Transform, Left, new Vector2(56f, 0f), new Vector2(110f, 18f)), StatusPanelsBuilder.HealthColor, true, 3f);
        spouse.bar.valueDisplay = Bar.ValueDisplay.None;
        spouse.healthText = Label(Box("Health", box.Transform, Right, new Vector2(-10f, 0f), new Vector2(64f, 40f)), 24, Ink, TextAnchor.MiddleRight);
        spouse.healthText.IsRichText = false;
    }

    /// <summary>
    /// The lower part of this panel holds three alternatives in one place: the level lock strip,
    /// the buy button and the experience bar. Only the lock strip is left active, so a new panel
    /// looks locked until ChildPanel switches it. The two icons at the top left share one box in
    /// the same way, with the growing one hidden.
    /// </summary>
    private static void BuildChild(Transform parent)
    {
        RectTransform box = Box("ChildPanel", parent, TopRight, new Vector2(0f, -108f), new Vector2(PackWidth, 100f));
        Paint(box, new Color(Panel.r, Panel.g, Panel.b, 0.8f), RowSprite);
        ChildPanel child = box.GameObject.AddComponent<ChildPanel>();
        InterfaceFixedPart.Mark(box);
        child.getChildIcon = Paint(Box("GetChildIcon", box.Transform, TopLeft, new Vector2(14f, -6f), new Vector2(44f, 44f)), new Color(0.85f, 0.85f, 0.88f, 1f), InterfaceIcons.Wolf);
        child.getChildIcon.IsAspectPreserved = true;
        child.growChildIcon = Paint(Box("GrowChildIcon", box.Transform, TopLeft, new Vector2(14f, -6f), new Vector2(44f, 44f)), Amber, InterfaceIcons.Wolf);
        child.growChildIcon.IsAspectPreserved = true;
        child.growChildIcon.GameObject.SetActive(false);
        // Term returns the localized component, so the Text is fetched from the same object; the
        // build fails with a null reference if Term puts none there. Best fit shrinks a long
        // translation to the 166 units available.
        Term(Box("Label", box.Transform, TopLeft, new Vector2(66f, -6f), new Vector2(166f, 44f)), "PackPanel/GetChild", 24, Ink, TextAnchor.MiddleLeft, true).GameObject.GetComponent<Text>()!.IsBestFit = true;

        RectTransform locked = Box("LevelLockPanel", box.Transform, Bottom, new Vector2(0f, 8f), new Vector2(PackWidth - 24f, 40f));
        Paint(locked, new Color(0f, 0f, 0f, 0.3f), RowSprite);
        Term(Box("LevelLabel", locked.Transform, Left, new Vector2(12f, 0f), new Vector2(60f, 40f)), "Other/LevelShort", 24, MutedInk, TextAnchor.MiddleLeft);
        child.levelText = Label(Box("Level", locked.Transform, Left, new Vector2(58f, 0f), new Vector2(60f, 40f)), 28, Ink, TextAnchor.MiddleLeft);
        RectTransform cost = Box("Cost", locked.Transform, Right, new Vector2(-10f, 0f), new Vector2(100f, 40f));
        child.costText = Label(Box("Text", cost.Transform, Left, Vector2.Zero, new Vector2(62f, 40f)), 26, Ink, TextAnchor.MiddleRight);
        Paint(Box("Gem", cost.Transform, Right, Vector2.Zero, new Vector2(32f, 32f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        child.levelLockPanel = locked.GameObject;

        RectTransform buttonBox = Box("GetChildButton", box.Transform, Bottom, new Vector2(0f, 6f), new Vector2(PackWidth - 24f, 44f));
        ChildPanel owner = child;
        // The button's own label stays empty because the price and gem added below stand in its
        // middle. The press calls GetChild on the component created above, through its owner
        // alias.
        Button(buttonBox, string.Empty, Amber, DarkInk, 28, owner.GetChild);
        DisabledLook(buttonBox.GameObject);
        // ChildPanel keeps this Quorvin component, which is added to the object that the Button
        // call has already set up.
        child.getChildButton = buttonBox.GameObject.AddComponent<Quorvin.UI.Button>();
        RectTransform buttonCost = Box("CostPanel", buttonBox.Transform, Centre, Vector2.Zero, new Vector2(160f, 40f));
        child.getChildCostText = Label(Box("Text", buttonCost.Transform, Left, Vector2.Zero, new Vector2(110f, 40f)), 28, DarkInk, TextAnchor.MiddleRight);
        Paint(Box("Gem", buttonCost.Transform, Right, Vector2.Zero, new Vector2(32f, 32f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        child.getChildCostPanel = buttonCost.GameObject;
        buttonBox.GameObject.SetActive(false);

        RectTransform exp = Box("ChildExpBar", box.Transform, Bottom, new Vector2(0f, 16f), new Vector2(PackWidth - 24f, 20f));
        child.childExpBar = BarBuilder.Build(exp, StatusPanelsBuilder.ExperienceColor, false, 3f);
        exp.GameObject.SetActive(false);
    }
}
