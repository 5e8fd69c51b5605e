/*
 * Assembles the notice parts of the game window in code: a column with a NoticeSpawner, two
 * holdings counters and a pickup grid. Build creates those objects at once but hands the spawners
 * Prefabs, whose delegates fill a bare root object with a single notice. Each row delegate starts
 * with Row, which gives the root its size and plate, then adds the notice component and stores the
 * child objects in its fields. Reason texts, quality marks and the holdings counters start
 * switched off, so showing them is left to runtime code.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.ExternalPanelsBuilder;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The game window's notices: the column of gains and changes on the left, the holdings counters
/// under the menu button and the grid of pickup panels over the wolf.
/// </summary>
public static class NoticesBuilder
{
    /// <summary>
    /// Row and the column share these sizes: the column is 440 wide and 5 x (76 + 8) = 420 high,
    /// room for five rows with a gap of 8. The child boxes below use fixed offsets worked out for
    /// 440, so a new width means checking those too.
    /// </summary>
    private const float RowWidth = 440f;
    private const float RowHeight = 76f;

    private static readonly Color Gold = new(1f, 0.86f, 0.4f, 1f);

    /// <summary>
    /// Two overlapping triangles, one pointing up and one down, in coordinates from 0 to 1 of the
    /// 48 x 48 icon. They are white so that the colour given to Paint decides the look: Gold for
    /// the boost mark, unchanged white through RowIcon.
    /// </summary>
    private static readonly Sprite StarIcon = Sprite.Icon(
        "Star",
        new Vector2(48f, 48f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.95f), new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.1f), Color.White),
        SpritePrimitive.Triangle(new Vector2(0.05f, 0.62f), new Vector2(0.95f, 0.62f), new Vector2(0.5f, 0.25f), Color.White));

    /// <summary>
    /// One shared template, unlike those from Simple and the talent one, which Build creates anew
    /// on each call.
    /// </summary>
    public static readonly Prefab NumberTemplate = new("NumberNotice", BuildNumber);

    public static readonly Prefab ResourcePickTemplate = new("ResourcePickPanel", BuildPickPanel);

    /// <summary>
    /// Only the spawner is returned; the holdings and the pickup grid hang from the window and work
    /// through their own components. A template field left out here would stay unset on the
    /// spawner, so a new kind of notice needs its line in this method.
    /// </summary>
    public static NoticeSpawner Build(Transform window)
    {
        // From just under the wolf's status down; the spawner stacks them below whatever else is in the way.
        RectTransform column = Box("Notices", window, TopLeft, new Vector2(36f, -180f), new Vector2(RowWidth, 5f * (RowHeight + 8f)));
        column.Pivot = new Vector2(0f, 1f);
        NoticeSpawner spawner = column.GameObject.AddComponent<NoticeSpawner>();
        // Experience shows the mark the chest window gives it, not a diamond that reads as a gem.
        spawner.experienceSymbol = RewardIcons.Experience;
        spawner.numberTemplate = NumberTemplate;
        spawner.newQuestTemplate = Simple("NewQuestNotice", "Notifications/QuestReceived", InterfaceIcons.Scroll, Amber);
        spawner.skippedQuestTemplate = Simple("SkippedQuestNotice", "Notifications/QuestSkipped", InterfaceIcons.Scroll, MutedInk);
        // With an empty term and no sprite this row starts without text or picture, so both must
        // be set on the notice's text and icon before it is shown.
        spawner.effectUpTemplate = Simple("EffectUpNotice", string.Empty, null, Ink);
        spawner.effectOffTemplate = Simple("EffectOffNotice", string.Empty, null, MutedInk);
        spawner.companionJoinedTemplate = Simple("CompanionJoinedNotice", "Notifications/CompanionJoined", InterfaceIcons.Companion, Ink);
        spawner.companionLeftTemplate = Simple("CompanionLeftNotice", "Notifications/CompanionLeft", InterfaceIcons.Companion, MutedInk);
        spawner.childTemplate = Simple("ChildNotice", "Notifications/ChildExperience", RewardIcons.Experience, Ink);
        spawner.achievementTemplate = Simple("AchievementNotice", string.Empty, StarIcon, Gold);
        spawner.talentUpTemplate = new Prefab("TalentNotice", BuildTalent);

        BuildHoldings(window);
        BuildPickGrid(window);
        return spawner;
    }

    /// <summary>
    /// Common base of the row templates. It must run on the root before the notice's parts are
    /// added, since they are placed against the size and anchors set here.
    /// </summary>
    private static RectTransform Row(GameObject root)
    {
        RectTransform box = RectTransform.Of(root);
        box.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        box.Pivot = new Vector2(0f, 1f);
        box.SizeDelta = new Vector2(RowWidth, RowHeight);
        // Notices lie over the playing field, so the group lets presses through to whatever is
        // beneath them.
        root.AddComponent<CanvasGroup>().IsBlockingRaycasts = false;
        InterfaceFixedPart.Mark(box);
        Paint(Fill("Plate", root.Transform), Plate, RowSprite);
        return box;
    }

    /// <summary>
    /// The sprite may be null when the picture is only known once the notice is shown; the Image is
    /// returned so that the caller can keep it for that.
    /// </summary>
    private static Image RowIcon(Transform row, Sprite? sprite)
    {
        Image icon = Paint(Box("Icon", row, Left, new Vector2(12f, 0f), new Vector2(54f, 54f)), Color.White, sprite);
        icon.IsAspectPreserved = true;
        return icon;
    }

    /// <summary>
    /// A reason text at the right end of a number row. All the reasons of a row lie in the same
    /// place, so they start hidden and no more than one should be switched on at a time.
    /// </summary>
    private static GameObject Reason(Transform row, string name, string term)
    {
        RectTransform box = Box(name, row, Right, new Vector2(-16f, 0f), new Vector2(200f, 40f));
        Term(box, term, 24, MutedInk, TextAnchor.MiddleRight);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    // Under the notice's text, which rises to make room, so it never runs into the count at the right.
    private static GameObject ReasonLine(Transform row, string name, string term)
    {
        // The drop is tied to Notice.ReasonLift, so the line keeps its distance from the raised
        // text if that lift changes.
        RectTransform box = Box(name, row, Left, new Vector2(80f, -(Notice.ReasonLift + 8f)), new Vector2(250f, 30f));
        Term(box, term, 22, MutedInk, TextAnchor.MiddleLeft);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    private static void BuildNumber(GameObject root)
    {
        Row(root);
        NumberNotice notice = root.AddComponent<NumberNotice>();
        notice.symbol = RowIcon(root.Transform, null);
        RectTransform count = Box("Count", root.Transform, Left, new Vector2(80f, 0f), new Vector2(200f, 64f));
        count.Pivot = new Vector2(0f, 0.5f);
        notice.countText = OutlinedLabel(count, 46, Ink, TextAnchor.MiddleLeft);
        // The boost star is not switched off here, unlike the reason texts, so the notice gets its
        // object to decide on its visibility.
        RectTransform boost = Box("Boost", root.Transform, Left, new Vector2(240f, 0f), new Vector2(36f, 36f));
        Paint(boost, Gold, StarIcon).IsAspectPreserved = true;
        notice.cheerfulBoostIcon = boost.GameObject;
        notice.gratitudeReasonPanel = Reason(root.Transform, "Gratitude", "Notifications/ReasonGratitude");
        notice.defendReasonPanel = Reason(root.Transform, "Defend", "Notifications/ReasonDefend");
        notice.giftReasonPanel = Reason(root.Transform, "Gift", "Notifications/ReasonGift");
        notice.chestReasonPanel = Reason(root.Transform, "Chest", "Notifications/ReasonChest");
        notice.questReasonPanel = Reason(root.Transform, "Quest", "Notifications/ReasonQuest");
    }

    /// <summary>
    /// Returns a template whose delegate captures the term, icon and colour, so one method serves
    /// notices that differ only in those.
    /// </summary>
    private static Prefab Simple(string name, string term, Sprite? icon, Color colour) => new(name, root =>
    {
        Row(root);
        SimpleNotice notice = root.AddComponent<SimpleNotice>();
        notice.icon = RowIcon(root.Transform, icon);
        RectTransform textBox = Box("Text", root.Transform, Left, new Vector2(80f, 0f), new Vector2(250f, 64f));
        // A term gives a localised text, and the Text is then fetched from the same object.
        // Without a term a plain Label is made, for notices whose words are set from outside.
        // Either way notice.text ends up set.
        if (term.Length > 0)
        {
            Term(textBox, term, 30, colour, TextAnchor.MiddleLeft);
            notice.text = textBox.GameObject.GetComponent<Text>();
        }
        else
        {
            notice.text = Label(textBox, 30, colour, TextAnchor.MiddleLeft);
        }

        // The text box runs from 80 to 330 and the count starts at 440 - 14 - 96 = 330, so they
        // meet without overlapping; widening one means narrowing the other.
        RectTransform countPanel = Box("CountPanel", root.Transform, Right, new Vector2(-14f, 0f), new Vector2(96f, 56f));
        notice.countText = OutlinedLabel(countPanel, 40, Gold, TextAnchor.MiddleRight);
        notice.countTextPanel = countPanel.GameObject;
        RectTransform additional = Box("AtMaximum", root.Transform, Right, new Vector2(-14f, 0f), new Vector2(150f, 40f));
        Term(additional, "Notifications/SpellAtMaximum", 22, Gold, TextAnchor.MiddleRight);
        additional.GameObject.SetActive(false);
        notice.additionalPanel = additional.GameObject;
        notice.gratitudeReasonPanel = ReasonLine(root.Transform, "Gratitude", "Notifications/ReasonGratitude");
        notice.chestReasonPanel = ReasonLine(root.Transform, "Chest", "Notifications/ReasonChest");
    });

    private static void BuildTalent(GameObject root)
    {
        Row(root);
        TalentNotice notice = root.AddComponent<TalentNotice>();
        notice.icon = RowIcon(root.Transform, StarIcon);
        RectTransform textBox = Box("Text", root.Transform, Left, new Vector2(80f, 0f), new Vector2(250f, 64f));
        notice.text = OutlinedLabel(textBox, 30, Color.White, TextAnchor.MiddleLeft);
        notice.noticeReasonChest = ReasonLine(root.Transform, "Chest", "Notifications/ReasonChest");
        // The position in this array is the numeric value of the Quality it marks: MutedInk for 0,
        // blue for 1, Gold for 2. Reordering the array or the enum would give talents the wrong
        // colour.
        Color[] colours = [MutedInk, new Color(0.45f, 0.7f, 1f, 1f), Gold];
        for (int i = 0; i < colours.Length; i++)
        {
            // The marks share one corner, so just the one matching the talent's quality should be
            // switched on.
            RectTransform mark = Box("Quality" + i, root.Transform, TopLeft, new Vector2(6f, -4f), new Vector2(18f, 18f));
            Paint(mark, colours[i], DotSprite);
            mark.GameObject.SetActive(false);
            notice.qualityIcons.Add(new TalentNotice.QualityIcon { quality = (Quality)i, iconGO = mark.GameObject });
        }
    }

    private static void BuildHoldings(Transform window)
    {
        // Two counters of 58 with a pitch of 66 fill the height of 132; a third would need a
        // taller panel.
        RectTransform panelBox = Box("MainNotices", window, TopRight, new Vector2(-36f, -196f), new Vector2(236f, 132f));
        panelBox.GameObject.AddComponent<MainNoticesPanel>();
        Holding<GemNotice>(panelBox.Transform, "Gems", InterfaceIcons.Gem, 0f);
        Holding<KeyNotice>(panelBox.Transform, "Keys", InterfaceIcons.Key, -66f);
    }

    /// <summary>
    /// The type parameter picks which holding the box counts; MainNotice supplies the countText
    /// field filled here. The box is switched off last, once the component has its text.
    /// </summary>
    private static void Holding<T>(Transform parent, string name, Sprite icon, float y)
        where T : MainNotice, new()
    {
        RectTransform box = Box(name, parent, TopRight, new Vector2(0f, y), new Vector2(180f, 58f));
        Paint(box, Plate, RowSprite);
        Paint(Box("Icon", box.Transform, Left, new Vector2(10f, 0f), new Vector2(40f, 40f)), Color.White, icon).IsAspectPreserved = true;
        T notice = box.GameObject.AddComponent<T>();
        notice.countText = OutlinedLabel(Box("Count", box.Transform, Right, new Vector2(-16f, 0f), new Vector2(110f, 50f)), 36, Ink, TextAnchor.MiddleRight);
        box.GameObject.SetActive(false);
    }

    private static void BuildPickGrid(Transform window)
    {
        // At 100 x 100 a panel, the 500 x 100 area has room for five side by side.
        RectTransform grid = Box("ResourcePickPanels", window, Centre, new Vector2(0f, 150f), new Vector2(500f, 100f));
        grid.Pivot = new Vector2(0.5f, 0.5f);
        ResourcePickPanelSpawner spawner = grid.GameObject.AddComponent<ResourcePickPanelSpawner>();
        spawner.panelTemplate = ResourcePickTemplate;
    }

    /// <summary>
    /// The 56 high icon at the top and the 44 high amount at the bottom fill the 100 exactly.
    /// </summary>
    private static void BuildPickPanel(GameObject root)
    {
        RectTransform box = RectTransform.Of(root);
        box.SetAnchors(Centre, Centre);
        box.Pivot = Centre;
        box.SizeDelta = new Vector2(100f, 100f);
        root.AddComponent<CanvasGroup>().IsBlockingRaycasts = false;
        // No child is assigned to this component, unlike the notices above. Check how it reaches
        // "Icon" and "Amount" before renaming or reordering them.
        root.AddComponent<ResourcePickPanel>();
        Paint(Box("Icon", root.Transform, Top, Vector2.Zero, new Vector2(56f, 56f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        OutlinedLabel(Box("Amount", root.Transform, Bottom, Vector2.Zero, new Vector2(100f, 44f)), 36, Ink, TextAnchor.MiddleCenter);
    }
}
