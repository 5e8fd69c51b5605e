/*
 * Builds the quest panel's object tree and wires it to its components. Build places the box
 * outside the window's left edge, adds SlidingPanel and QuestPanel to its root, and then creates
 * the children, storing each in the QuestPanel field that needs it. The components come first
 * because the buttons bind to their methods. Several children share a place and start hidden, such
 * as the completed state and the goal pictures, so the initial active flags describe a closed
 * panel with a quest still running.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The quest panel of the game window: a box that slides in from the left edge with the quest's
/// title, its bar and counter, the hint and skip controls, and a tab that stays on screen.
/// </summary>
internal static class QuestPanelBuilder
{
    /// <summary>
    /// Inner widths are derived from this one. The title is 560 - 120 = 440 wide from 28 to 468,
    /// which leaves 16 before the hint button that starts at 560 - 20 - 56 = 484.
    /// </summary>
    private const float Width = 560f;
    private const float Height = 176f;

    private static readonly Sprite ScrollIcon = Sprite.Icon(
        "QuestIcon",
        new Vector2(40f, 40f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.18f, 0.08f, 0.82f, 0.92f), 0.2f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.30f, 0.62f, 0.70f, 0.70f), 0.5f, new Color(0.2f, 0.15f, 0.08f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.30f, 0.44f, 0.70f, 0.52f), 0.5f, new Color(0.2f, 0.15f, 0.08f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.30f, 0.26f, 0.58f, 0.34f), 0.5f, new Color(0.2f, 0.15f, 0.08f, 1f)));

    /// <summary>
    /// Returns the QuestPanel with its parts assigned. The quest's name is left empty here and goes
    /// in later through nameLoc and completeNameLoc.
    /// </summary>
    public static QuestPanel Build(Transform window)
    {
        // Closed, the box lies just past the left edge; opened, one width further right.
        RectTransform root = Box("QuestPanel", window, TopLeft, new Vector2(0f, -170f), new Vector2(Width, Height));
        // With the pivot in the top right corner and the anchor at the window's top left, x = 0
        // puts the box's right edge on the window's left edge, so it spans -560 to 0. The position
        // is stated again so that it holds for this pivot.
        root.Pivot = new Vector2(1f, 1f);
        root.AnchoredPosition = new Vector2(0f, -170f);
        SlidingPanel sliding = root.GameObject.AddComponent<SlidingPanel>();
        sliding.direction = SlidingPanel.Direction.Right;
        QuestPanel panel = root.GameObject.AddComponent<QuestPanel>();

        RectTransform body = Fill("Body", root.Transform);
        Paint(body, Panel, PanelSprite);

        RectTransform titleBox = Box("Title", body.Transform, TopLeft, new Vector2(28f, -16f), new Vector2(Width - 120f, 56f));
        panel.titlePanel = titleBox.GameObject;
        panel.nameLoc = Term(titleBox, string.Empty, 30, Ink, TextAnchor.MiddleLeft, true);
        Text titleText = titleBox.GameObject.GetComponent<Text>()!;
        // Quest names differ in length, so the text shrinks from 30 down to 18 to stay within the
        // title box.
        titleText.IsBestFit = true;
        titleText.BestFitMaxSize = 30;
        titleText.BestFitMinSize = 18;

        RectTransform barPanel = Box("BarPanel", body.Transform, TopLeft, new Vector2(28f, -86f), new Vector2(Width - 56f, 40f));
        panel.barPanel = barPanel.GameObject;
        // Bar and counter share the 504 wide panel: the bar takes 370, the counter 120, which
        // leaves a gap of 14.
        RectTransform barBack = Box("Back", barPanel.Transform, Left, Vector2.Zero, new Vector2(Width - 190f, 28f));
        Paint(barBack, Row, RowSprite);
        RectTransform fillBox = Fill("Fill", barBack.Transform, 4f);
        Image fill = Paint(fillBox, Amber);
        // A filled image shows only a part of itself, so the bar can grow from the side without
        // resizing the box.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        Bar bar = barBack.GameObject.AddComponent<Bar>();
        bar.mainMask = fill;
        panel.bar = bar;
        RectTransform counter = Box("Counter", barPanel.Transform, Right, Vector2.Zero, new Vector2(120f, 40f));
        Label(counter, 28, Ink, TextAnchor.MiddleRight);
        // The counter's text is not kept in a field; QuestInfoProgress sits on the same object as
        // the label it belongs to.
        counter.GameObject.AddComponent<QuestInfoProgress>().isForAnyQuest = true;

        AddGoals(body.Transform);

        // Same place and size as the running quest's title, so only one of the two should be
        // visible; this one starts hidden.
        RectTransform completeTitle = Box("CompleteTitle", body.Transform, TopLeft, new Vector2(28f, -16f), new Vector2(Width - 120f, 56f));
        panel.questCompleteTitlePanel = completeTitle.GameObject;
        panel.completeNameLoc = Term(completeTitle, string.Empty, 26, MutedInk, TextAnchor.MiddleLeft);
        completeTitle.GameObject.SetActive(false);
        RectTransform complete = Box("Complete", body.Transform, TopLeft, new Vector2(28f, -80f), new Vector2(Width - 56f, 52f));
        panel.questCompletePanel = complete.GameObject;
        Term(complete, "GameWindow/QuestPanel_Completed", 34, Amber, TextAnchor.MiddleLeft, true);
        QuestCompletePanel completePanel = complete.GameObject.AddComponent<QuestCompletePanel>();
        // The completed text covers the strip where the bar lies (80 to 132 down against 86 to
        // 126), so the bar is handed over to be switched along with it.
        completePanel.gosToSwitch.Add(barPanel.GameObject);
        complete.GameObject.SetActive(false);

        // The negative inset lets the glow reach 6 beyond the body on each side.
        RectTransform glow = Fill("CompleteGlow", body.Transform, -6f);
        Paint(glow, new Color(Amber.r, Amber.g, Amber.b, 0.25f), PanelSprite);
        panel.questCompleteVfx = glow.GameObject;
        glow.GameObject.SetActive(false);

        RectTransform hint = Box("HintButton", body.Transform, TopRight, new Vector2(-20f, -20f), new Vector2(56f, 56f));
        Button(hint, "GameWindow/QuestPanel_Hint", Moss, Ink, 30, panel.OpenHintWindow);
        panel.hintButton = hint.GameObject;

        RectTransform skipRoot = Box("SkipPanel", body.Transform, new Vector2(1f, 0f), new Vector2(-20f, 12f), new Vector2(180f, 36f));
        QuestSkipPanel skip = skipRoot.GameObject.AddComponent<QuestSkipPanel>();
        // The skip control gets the same SlidingPanel that moves the whole box, so both act on one
        // open or closed state.
        skip.foldingPanel = sliding;
        RectTransform skipButton = Fill("SkipButton", skipRoot.Transform);
        Button(skipButton, "GameWindow/QuestPanel_Skip", new Color(Ember.r, Ember.g, Ember.b, 0.85f), Ink, 22, skip.SkipQuest);
        skip.skipButton = skipButton.GameObject;
        // Lies over the same 180 x 36 area as the skip button, inset by 8. QuestSkipPanel holds
        // both the button and this bar.
        RectTransform cooldown = Fill("Cooldown", skipRoot.Transform, 8f);
        Paint(cooldown, Row, RowSprite);
        Image cooldownFill = Paint(Fill("Fill", cooldown.Transform, 2f), MutedInk);
        cooldownFill.Type = ImageType.Filled;
        Bar cooldownBar = cooldown.GameObject.AddComponent<Bar>();
        cooldownBar.mainMask = cooldownFill;
        skip.skipCooldownBar = cooldownBar;

        // The tab sticks out on the right of the box, so it shows while the box is away.
        RectTransform tab = Box("Tab", root.Transform, TopRight, new Vector2(84f, 0f), new Vector2(84f, 96f));
        Paint(tab, Panel, PanelSprite, true);

        // The whole tab looks like one control, so a tap anywhere on it folds or unfolds the panel.
        Button tabButton = tab.GameObject.AddComponent<Button>();
        tabButton.Colors = PressColors(new Color(1f, 1f, 1f, 1f));
        tabButton.OnClick += panel.SwitchPanelState;
        RectTransform icon = Box("QuestIcon", tab.Transform, Top, new Vector2(0f, -8f), new Vector2(44f, 44f));
        Paint(icon, Ink, ScrollIcon).IsAspectPreserved = true;
        panel.questIconGO = icon.GameObject;
        // Twin of the plain icon in the same place, in Amber. It starts hidden; the panel gets the
        // image as well as the object, so it can change the picture itself and not just its
        // visibility.
        RectTransform blinking = Box("BlinkingQuestIcon", tab.Transform, Top, new Vector2(0f, -8f), new Vector2(44f, 44f));
        Image blinkImage = Paint(blinking, Amber, ScrollIcon);
        blinkImage.IsAspectPreserved = true;
        panel.blinkImage = blinkImage;
        panel.blinkingQuestIconGO = blinking.GameObject;
        blinking.GameObject.SetActive(false);
        // Show and hide share one place and one handler. Only the show arrow starts active, which
        // matches the closed start; changing the starting position means swapping these flags.
        RectTransform show = Box("ShowButton", tab.Transform, Bottom, new Vector2(0f, 6f), new Vector2(64f, 36f));
        IconButton(show, ArrowRight, Moss, Ink, panel.SwitchPanelState);
        panel.showPanelButtonGO = show.GameObject;
        RectTransform hide = Box("HideButton", tab.Transform, Bottom, new Vector2(0f, 6f), new Vector2(64f, 36f));
        IconButton(hide, ArrowLeft, Moss, Ink, panel.SwitchPanelState);
        panel.hidePanelButtonGO = hide.GameObject;
        hide.GameObject.SetActive(false);

        // Labels and panels over the world keep off the quest box wherever it has slid, and off its tab.
        InterfaceFixedPart.Mark(body);
        InterfaceFixedPart.Mark(tab);

        // Below the tab, pointing up at the button that opens the panel.
        GuideMarksBuilder.AddTapFinger(tab.Transform, GuideElementId.QuestFinger, Bottom, new Vector2(0f, -120f), 100f);
        return panel;
    }

    /// <summary>
    /// One goal panel per quest that has a picture, bottom left: the creature to hunt (chosen when
    /// the quest starts), the ally to feed, the food to give, the resource to find.
    /// </summary>
    private static void AddGoals(Transform body)
    {
        // These strings become the questName of the goal panels, so they have to match the quests'
        // names exactly. An entry with a typing error still builds, but its picture would belong
        // to no quest.
        string[] hunts = ["FirstHunt", "HuntHares", "HuntFoxes", "HuntHerd", "HuntGiants", "HuntStrangers"];
        foreach (string quest in hunts)
        {
            // The hare is only the starting picture. QuestInfoArchetype goes on the picture's own
            // object, next to the Image, not on the goal box above it.
            Image picture = Goal(body, quest, InterfaceIcons.Hare);
            picture.GameObject.AddComponent<QuestInfoArchetype>();
        }

        Goal(body, "FeedSpecificAlly", InterfaceIcons.Fox).GameObject.AddComponent<QuestInfoAlly>();
        Goal(body, "FeedAlly", InterfaceIcons.Mushroom).GameObject.AddComponent<QuestInfoFood>();
        Goal(body, "FindScrolls", InterfaceIcons.Scroll).GameObject.AddComponent<QuestInfoFood>();
        Goal(body, "FindGems", InterfaceIcons.Gem).GameObject.AddComponent<QuestInfoFood>();
    }

    /// <summary>
    /// Creates one hidden goal box and returns the image inside it, so that the caller can attach
    /// the component that supplies the picture. The boxes all lie in the same spot, so no more than
    /// one should be active at a time.
    /// </summary>
    private static Image Goal(Transform body, string questName, Sprite picture)
    {
        RectTransform goal = Box("Goal_" + questName, body, new Vector2(0f, 0f), new Vector2(28f, 10f), new Vector2(48f, 48f));
        goal.Pivot = Vector2.Zero;
        goal.GameObject.AddComponent<QuestGoalPanel>().questName = questName;
        RectTransform icon = Fill("Picture", goal.Transform);
        Image image = Paint(icon, Color.White, picture);
        image.IsAspectPreserved = true;
        goal.GameObject.SetActive(false);
        return image;
    }
}
