/*
 * Builds the wolf's status display in the game window and gives each panel component the bars,
 * texts and pictures it drives. BuildTint is a separate entry point because its layer has to be
 * made before the window's other content, while Build makes the panels under one root in the top
 * left corner. The announcement hangs from the window itself. Values are left to the components;
 * parts that depend on a state, such as combat trims, armour and the action bar, start hidden.
 * Build finishes by finding its panels by name and marking them as fixed parts.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The wolf's own state in the game window's top-left corner: the level badge with its experience
/// strip, the health bar with the armour beside it, the strip of experience (or of the action under
/// way) with the rested bonus; the full-screen health tint; the advertisement's announcement.
/// </summary>
public static class StatusPanelsBuilder
{
    public static readonly Color HealthColor = new(0.86f, 0.24f, 0.22f, 1f);
    public static readonly Color ExperienceColor = new(0.93f, 0.72f, 0.30f, 1f);
    public static readonly Color RestedColor = new(1f, 0.92f, 0.62f, 0.55f);

    /// <summary>
    /// The badge ends at 36 + 112 = 148, so the bars start 24 units to its right. Health, progress
    /// and satiety share both numbers, and the armour's place is worked out from them.
    /// </summary>
    private const float BarLeft = 172f;
    private const float BarWidth = 520f;

    private static readonly Sprite BadgeSprite = Sprite.Circle(128f, "LevelBadge");
    private static readonly Sprite BadgeRing = Sprite.Ring(128f, 10f, "LevelBadgeRing");

    /// <summary>The tint goes first in the window, under everything else it shows.</summary>
    public static void BuildTint(Transform window)
    {
        RectTransform root = Fill("HealthTint", window);
        ChangeHealthPanel tint = root.GameObject.AddComponent<ChangeHealthPanel>();
        // Soft over the world: the flash must tell, not blind.
        tint.minAlpha = 0.04f;
        tint.maxAlpha = 0.28f;
        tint.panelImage = Paint(Fill("Tint", root.Transform), new Color(1f, 0f, 0f, 0f));
    }

    public static void Build(Transform window)
    {
        // Its 880 by 170 has room for the armour's right end at 172 + 520 + 16 + 150 = 858 and for
        // the experience strip's lower edge at 158.
        RectTransform root = Box("StatusPanels", window, TopLeft, Vector2.Zero, new Vector2(880f, 170f));
        BuildLevel(root.Transform);
        BuildHealth(root.Transform);
        BuildArmor(root.Transform);
        BuildProgress(root.Transform);
        BuildSatiety(root.Transform);
        BuildAdWarning(window);

        // What floats over the world keeps clear of the wolf's own status.
        foreach (string part in (ReadOnlySpan<string>)["LevelPanel", "ExperiencePanel", "HealthPanel", "ArmorPanel", "ProgressBar", "SatietyPanel"])
        {
            // These names must match the ones given to Box below, or the lookup finds nothing and
            // the line throws. The armour and satiety panels are already inactive here, so the
            // lookup has to reach hidden children too. AdWarningPanel is not listed, as it is no
            // child of this root.
            InterfaceFixedPart.Mark(RectTransform.Of(root.Transform.Find(part)!.GameObject));
        }
    }

    private static void BuildLevel(Transform parent)
    {
        RectTransform badge = Box("LevelPanel", parent, TopLeft, new Vector2(36f, -24f), new Vector2(112f, 112f));
        PlayerLevelPanel level = badge.GameObject.AddComponent<PlayerLevelPanel>();
        // The ring is 132 units around a badge of 112, so 10 units stick out on each side. It is
        // made first so that the dark disc covers its inner part and leaves a glowing edge.
        RectTransform combat = Box("CombatBack", badge.Transform, Centre, Vector2.Zero, new Vector2(132f, 132f));
        level.combatBack = Paint(combat, Ember, BadgeRing);
        combat.GameObject.SetActive(false);
        Paint(Fill("Back", badge.Transform), new Color(Panel.r, Panel.g, Panel.b, 0.92f), BadgeSprite);
        Paint(Fill("Rim", badge.Transform), new Color(ExperienceColor.r, ExperienceColor.g, ExperienceColor.b, 0.9f), Sprite.Ring(128f, 6f, "LevelRim"));
        level.levelText = Label(Fill("Level", badge.Transform, 8f), 54, Ink, TextAnchor.MiddleCenter);
        level.levelText.IsRichText = false;
        // Shown until PlayerLevelPanel writes the real level.
        level.levelText.Content = "1";

        // The strip is centred under the badge: 44 + 48 and 36 + 56 both give 92. A change to the
        // badge's place or size has to be carried over here by hand.
        RectTransform strip = Box("ExperiencePanel", parent, TopLeft, new Vector2(44f, -146f), new Vector2(96f, 12f));
        PlayerExperiencePanel experience = strip.GameObject.AddComponent<PlayerExperiencePanel>();
        experience.bar = BarBuilder.BuildRising(strip, ExperienceColor, 2f);
        experience.bar.increaseDelay = 0.2f;
    }

    private static void BuildHealth(Transform parent)
    {
        RectTransform box = Box("HealthPanel", parent, TopLeft, new Vector2(BarLeft, -34f), new Vector2(BarWidth, 48f));
        PlayerHealthPanel health = box.GameObject.AddComponent<PlayerHealthPanel>();
        Bar bar = BarBuilder.Build(box, HealthColor, true, 4f);
        // The timings are set after Build has returned the bar, so they replace whatever it
        // started with.
        bar.increaseDelay = 0.3f;
        bar._decreaseSpeed = 0.6f;
        health.bar = bar;
        // Made after the bar's own parts, so the icon lies over the fill and stays visible at full
        // health.
        RectTransform icon = Box("Icon", box.Transform, Left, new Vector2(10f, 0f), new Vector2(34f, 34f));
        Paint(icon, Color.White, InterfaceIcons.Health).IsAspectPreserved = true;
        Text value = BarBuilder.RatioLabel(bar, 28);
        value.Alignment = TextAnchor.MiddleCenter;

        // The trims at the bar's ends glow while the wolf fights.
        for (int i = 0; i < 2; i++)
        {
            // The first pass makes the left trim and the second the right one, each moved 6 units
            // outwards. At 56 units against the bar's 48 they stick out 4 above and below. Both
            // start hidden, and the list gives the component its way to them.
            RectTransform trim = Box(i == 0 ? "CombatTrimLeft" : "CombatTrimRight", box.Transform, i == 0 ? Left : Right, new Vector2(i == 0 ? -6f : 6f, 0f), new Vector2(10f, 56f));
            health.chamferCombatFills.Add(Paint(trim, Ember, RowSprite));
            trim.GameObject.SetActive(false);
        }
    }

    private static void BuildArmor(Transform parent)
    {
        RectTransform box = Box("ArmorPanel", parent, TopLeft, new Vector2(BarLeft + BarWidth + 16f, -34f), new Vector2(150f, 48f));
        Paint(box, new Color(Panel.r, Panel.g, Panel.b, 0.8f), RowSprite);
        ArmorPanel armor = box.GameObject.AddComponent<ArmorPanel>();
        Paint(Box("Icon", box.Transform, Left, new Vector2(8f, 0f), new Vector2(36f, 36f)), Color.White, InterfaceIcons.Armor).IsAspectPreserved = true;
        armor.armorText = Label(Box("Value", box.Transform, Right, new Vector2(-12f, 0f), new Vector2(96f, 44f)), 30, Ink, TextAnchor.MiddleRight);
        armor.armorText.IsRichText = false;
        // The panel starts hidden, yet its component and text are already wired, so showing it
        // needs no further setup.
        box.GameObject.SetActive(false);
    }

    /// <summary>
    /// Two bars share one rectangle: experience below, and over it the bar of the action under way,
    /// hidden at first. The experience bar is put together piece by piece here, which lets the
    /// rested band sit between the track and the fills.
    /// </summary>
    private static void BuildProgress(Transform parent)
    {
        RectTransform root = Box("ProgressBar", parent, TopLeft, new Vector2(BarLeft, -92f), new Vector2(BarWidth, 22f));
        PlayerProgressBar progress = root.GameObject.AddComponent<PlayerProgressBar>();

        RectTransform experienceBox = Fill("Experience", root.Transform);
        Paint(experienceBox, BarBuilder.Track, RowSprite);
        // The rested band lies under the experience fill, so only the part beyond it shows.
        RectTransform restedHolder = Fill("RestedStart", experienceBox.Transform, 3f);
        Bar experience = experienceBox.GameObject.AddComponent<Bar>();
        // The gain's outer picture is clear and filled from the opposite end (origin 1); its
        // colour comes from the child picture below.
        experience.increaseMask = BarBuilder.Filled(Fill("Gain", experienceBox.Transform, 3f), new Color(1f, 1f, 1f, 0f));
        experience.increaseMask.FillOrigin = 1;
        // A little over half way to white, so the gain stands out from the settled fill: green,
        // for instance, goes from 0.72 to 0.72 + 0.28 * 0.55 = 0.874.
        BarBuilder.Filled(Fill("Fill", experience.increaseMask.Transform), Color.Lerp(ExperienceColor, Color.White, 0.55f));
        // The holder paints nothing itself; the visible band is its child. With experience at 0.4
        // and the band's end at 0.7, the later fill hides the first 0.4 and the pale band shows
        // from 0.4 to 0.7.
        progress.cheerfulStartMask = Paint(restedHolder, new Color(1f, 1f, 1f, 0f));
        progress.cheerfulStartMask.Type = ImageType.Filled;
        progress.cheerfulStartMask.FillOrigin = 1;
        progress.cheerfulEndMask = BarBuilder.Filled(Fill("RestedEnd", restedHolder.Transform), RestedColor);
        experience.valueDisplay = Bar.ValueDisplay.None;
        experience.increaseDelay = 0.2f;
        // Has to be made after the rested holder and the gain, since it must cover both.
        experience.mainMask = BarBuilder.Filled(Fill("Fill", experienceBox.Transform, 3f), ExperienceColor);
        progress.experienceBar = experience;
        RectTransform finish = Box("RestedFinish", restedHolder.Transform, Left, Vector2.Zero, new Vector2(26f, 26f));
        RectTransform finishPivot = finish;
        // A centred pivot puts the middle of the icon, not its edge, on the point where the rested
        // bonus ends.
        finishPivot.Pivot = new Vector2(0.5f, 0.5f);
        progress.cheerfulFinishIcon = Paint(finish, Color.White, InterfaceIcons.Cheerful);

        RectTransform actionBox = Fill("Action", root.Transform);
        Bar action = BarBuilder.Build(actionBox, Color.White, false, 3f);
        progress.progressBar = action;
        // The fill is built white and handed over separately, so the colour of the current action
        // can be put on it.
        progress.progressBarFill = action.mainMask;
        // One entry per action, looked up by its id; an action without an entry has no colour set
        // here. Stun alone sets inverseTime.
        progress.actionsSettings.Add(new PlayerProgressBar.ActionSettings { id = PlayerProgressBar.ActionId.Stun, inverseTime = true, color = new Color(0.78f, 0.78f, 0.86f, 1f) });
        progress.actionsSettings.Add(new PlayerProgressBar.ActionSettings { id = PlayerProgressBar.ActionId.Eat, color = new Color(0.56f, 0.84f, 0.36f, 1f) });
        progress.actionsSettings.Add(new PlayerProgressBar.ActionSettings { id = PlayerProgressBar.ActionId.Drink, color = new Color(0.36f, 0.70f, 0.98f, 1f) });
        progress.actionsSettings.Add(new PlayerProgressBar.ActionSettings { id = PlayerProgressBar.ActionId.Dig, color = new Color(0.72f, 0.52f, 0.32f, 1f) });
        actionBox.GameObject.SetActive(false);
    }

    // The wolf has no satiety value to show: the panel stands in the layout, hidden.
    private static void BuildSatiety(Transform parent)
    {
        RectTransform box = Box("SatietyPanel", parent, TopLeft, new Vector2(BarLeft, -124f), new Vector2(BarWidth, 14f));
        PlayerSatietyPanel satiety = box.GameObject.AddComponent<PlayerSatietyPanel>();
        // The bar is wired before the panel is hidden, so the component has it if the panel is
        // ever shown. Build also looks this panel up by name, so removing it means taking the name
        // out of that list.
        satiety.bar = BarBuilder.Build(box, Amber, false, 2f);
        box.GameObject.SetActive(false);
    }

    private static void BuildAdWarning(Transform window)
    {
        // A child of the window rather than of the status root, so it is centred on the window's
        // top edge. The caption takes 10 to 58 of its height and the bar 66 to 86, which leaves 18
        // units below.
        RectTransform box = Box("AdWarningPanel", window, Top, new Vector2(0f, -36f), new Vector2(620f, 104f));
        Paint(box, Panel, PanelSprite);
        AdWarningPanel warning = box.GameObject.AddComponent<AdWarningPanel>();
        Term(Strip("Text", box.Transform, 10f, 48f, 24f), "GameWindow/AdWarning", 30, Ink, TextAnchor.MiddleCenter, true);
        warning.bar = BarBuilder.Build(Strip("Bar", box.Transform, 66f, 20f, 36f), Amber, false, 3f);
        box.GameObject.SetActive(false);
    }
}
