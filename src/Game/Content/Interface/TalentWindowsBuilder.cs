/*
 * Builds two windows, one offering talents at a new level and one listing the talents by quality.
 * In both, Page supplies the panel and the window component, and the code then fills the
 * component's fields and passes its methods to the buttons. Card makes the offers of the level
 * window. The talents window gets tabs, backgrounds and an empty scrolling list, plus a row
 * template whose content BuildRow makes. Choosing, switching and filling are left to the window
 * components.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The level window with its talent offer, and the talents window of the main menu.</summary>
internal static class TalentWindowsBuilder
{
    public static void Build(Transform parent)
    {
        BuildLevelWindow(parent);
        BuildTalentsWindow(parent);
    }

    private static void BuildLevelWindow(Transform parent)
    {
        RectTransform panel = Page(parent, "LevelWindow", new Vector2(1500f, 940f), out LevelWindow window);
        Title(Strip("Title", panel.Transform, 30f, 80f, 40f), "LevelWindow/Title", 60, TextAnchor.MiddleCenter);
        RectTransform badge = Box("Level", panel.Transform, Top, new Vector2(0f, -112f), new Vector2(110f, 110f));
        Paint(badge, Amber, DotSprite);
        window.levelText = Label(Fill("Text", badge.Transform), 52, DarkInk, TextAnchor.MiddleCenter);
        Term(Strip("Hint", panel.Transform, 230f, 44f, 60f), "LevelWindow/Choose", 30, MutedInk, TextAnchor.MiddleCenter);

        // Groups the two cards and the button for both, so that hiding this one object hides the
        // whole double offer.
        RectTransform two = Fill("TwoTalents", panel.Transform);
        window.twoTalentsPanel = two.GameObject;
        // Cards are 620 wide and centred 340 to either side, so they span -650 to -30 and 30 to
        // 650 with a gap of 60. They end at 790 from the top, 26 above the button for both.
        window.talent1Panel = Card(two, "Talent1", new Vector2(-340f, -290f), window.GetTalent1);
        window.talent2Panel = Card(two, "Talent2", new Vector2(340f, -290f), window.GetTalent2);
        RectTransform both = Box("TakeBothButton", two.Transform, Bottom, new Vector2(0f, 36f), new Vector2(600f, 88f));
        Button(both, "LevelWindow/TakeBoth", Amber, DarkInk, 34, window.GetBothTalents);
        MainKey(both);
        // The window keeps what DisabledLook returns, which gives it control over the look of the
        // button for both.
        window.getAllButtonCanvasGroup = DisabledLook(both.GameObject);

        // Lies over the same area as the pair, so the two offers must not be shown together. It
        // hangs from the panel and not from the group, so it can stay visible when the group is
        // hidden.
        window.signelTalentPanel = Card(panel, "SingleTalent", new Vector2(0f, -290f), window.GetSingleTalent);
        window.signelTalentPanel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes an offer card with its own take button. The caller stores the returned panel for the
    /// talent's details and gives the action that takes this talent, so the card need not know
    /// which one it holds.
    /// </summary>
    private static EntityViewActionPanel Card(RectTransform parent, string name, Vector2 position, Action onTake)
    {
        RectTransform box = Box(name, parent.Transform, Top, position, new Vector2(620f, 500f));
        EntityViewActionPanel panel = ActionPanel(box);
        RectTransform take = Box("TakeButton", box.Transform, Bottom, new Vector2(0f, 20f), new Vector2(340f, 80f));
        Button(take, "LevelWindow/Take", Moss, Ink, 36, onTake);
        return panel;
    }

    private static void BuildTalentsWindow(Transform parent)
    {
        // No taller than the smallest canvas (a small window at the largest interface scale is 893 units high).
        RectTransform panel = Page(parent, "TalentsWindow", new Vector2(1500f, 880f), out TalentsWindow window);
        Title(Strip("Title", panel.Transform, 22f, 80f, 40f), "TalentsWindow/Title", 56, TextAnchor.MiddleCenter);

        Quality[] qualities = [Quality.Simple, Quality.Rare, Quality.Hero];
        for (int i = 0; i < qualities.Length; i++)
        {
            Quality quality = qualities[i];
            // The middle tab sits at 0 and the others at -330 and 330, 20 units apart. The
            // quality's name goes into both the object's name and the text key, such as
            // TalentsWindow/TabRare, so renaming an enum value needs new keys.
            RectTransform tab = Box(quality + "Tab", panel.Transform, Top, new Vector2((i - 1) * 330f, -116f), new Vector2(310f, 76f));
            RectTransform selected = Fill("Selected", tab.Transform, -5f);
            Paint(selected, TalentIcons.QualityColor(quality), ButtonSprite);
            // Added before the button, which needs its Select method as the handler.
            TalentTypeButton typeButton = tab.GameObject.AddComponent<TalentTypeButton>();
            Button(tab, "TalentsWindow/Tab" + quality, Moss, Ink, 32, typeButton.Select);
            // Sends the frame behind the children that the button may have added; as it is 5 units
            // larger on each side, its rim remains visible.
            selected.Transform.SetSiblingIndex(0);
            typeButton.buttonSelectedBack = selected.GameObject;
            selected.GameObject.SetActive(false);
            window.talentTypeButtons.Add(new QualityAndTalentTypeButton { quality = quality, talentTypeButton = typeButton });
        }

        RectTransform view = Box("ScrollView", panel.Transform, Top, new Vector2(0f, -214f), new Vector2(1400f, 530f));
        foreach (Quality quality in qualities)
        {
            Color tint = TalentIcons.QualityColor(quality);
            // The three backgrounds fill the same area, so the window gets each with its quality
            // to show the fitting one. They are made before the viewport and thus stay behind the
            // rows.
            RectTransform background = Fill(quality + "Background", view.Transform);
            Paint(background, new Color(tint.r, tint.g, tint.b, 0.10f), PanelSprite);
            window.backgrounds.Add(new QualityBackground { quality = quality, backgroundGO = background.GameObject });
        }

        RectTransform viewport = Fill("Viewport", view.Transform, 12f);
        // Replaces the right and top insets: 40 units on the right make room for the scrollbar,
        // leaving 1400 - 12 - 40 = 1348 for the rows.
        viewport.OffsetMax = new Vector2(-40f, -12f);
        // The nearly clear picture gives the mask its shape, so rows are cut off at the viewport's
        // edges; it has to stay on the same object as the mask.
        Paint(viewport, new Color(1f, 1f, 1f, 0.01f), null, true);
        viewport.GameObject.AddComponent<Mask>();
        VerticalList(viewport, 8f, 6f, out RectTransform content);
        window.tableContentGO = content.GameObject;
        // No row is made at this point. The template holds BuildRow, which fills in the object it
        // is given, and the window puts its rows into the content object above.
        window.rowTemplate = new Prefab("TalentRow", BuildRow);

        // The bar is 490 units high in a view of 530, which leaves 20 at either end. It is made
        // inside this call, so the window's scrollbar field can be set only afterwards.
        ScrollRect scroll = VerticalScroll(view, viewport, content, new Vector2(-12f, 0f), 490f);
        window.scrollbar = scroll.VerticalScrollbar;
        window.scrollRect = scroll;

        RectTransform close = Box("BackButton", panel.Transform, Bottom, new Vector2(0f, 26f), new Vector2(320f, 80f));
        Button(close, "GameWindow/Back", Moss, Ink, 32, window.Back);
        BackKey(close);
    }

    /// <summary>
    /// Builds one row holding both looks of a talent, known and hidden, at the same places.
    /// TalentRow gets handles to both sets and has to show one of them; until then both are active.
    /// </summary>
    private static void BuildRow(GameObject row)
    {
        RectTransform box = RectTransform.Of(row);
        LayoutElement element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = 112f;
        // The minimum equals the preferred height, so a long list scrolls instead of squeezing its
        // rows.
        element.MinHeight = 112f;
        Paint(box, Row, RowSprite);
        TalentRow component = row.AddComponent<TalentRow>();
        // These fields hold colours, not materials: one to stand out and one muted.
        component.positiveFontMaterial = Amber;
        component.simpleFontMaterial = MutedInk;

        RectTransform icon = Box("Icon", box.Transform, Left, new Vector2(14f, 0f), new Vector2(88f, 88f));
        // Left without a sprite, since it differs per talent; the hidden sign below is the same
        // for every row and is set at once.
        component.talentIcon = Paint(icon, Color.White);
        RectTransform hiddenIcon = Box("HiddenIcon", box.Transform, Left, new Vector2(14f, 0f), new Vector2(88f, 88f));
        Paint(hiddenIcon, Color.White, TalentIcons.Hidden);
        component.hiddenIconGO = hiddenIcon.GameObject;

        RectTransform name = Box("Name", box.Transform, TopLeft, new Vector2(124f, -8f), new Vector2(900f, 42f));
        component.nameLoc = Term(name, string.Empty, 32, Ink, TextAnchor.MiddleLeft, true);
        RectTransform hiddenName = Box("HiddenName", box.Transform, TopLeft, new Vector2(124f, -8f), new Vector2(900f, 42f));
        Term(hiddenName, "TalentsWindow/HiddenName", 32, MutedInk, TextAnchor.MiddleLeft, true);
        component.hiddenNameGO = hiddenName.GameObject;

        RectTransform description = Box("Description", box.Transform, BottomLeft, new Vector2(124f, 8f), new Vector2(1050f, 56f));
        component.descriptionPanel = description.GameObject;
        component.descriptionText = Label(description, 24, MutedInk, TextAnchor.UpperLeft);
        // Wrapped to the box's width of 1050, because descriptions can be longer than one line.
        component.descriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        RectTransform hiddenDescription = Box("HiddenDescription", box.Transform, BottomLeft, new Vector2(124f, 8f), new Vector2(1050f, 56f));
        Term(hiddenDescription, "TalentsWindow/HiddenDescription", 24, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.6f), TextAnchor.UpperLeft);
        component.hiddenDescriptionPanel = hiddenDescription.GameObject;

        // Anchored to the row's right edge, so the level stays in place whatever the row's width.
        RectTransform level = Box("Level", box.Transform, Right, new Vector2(-24f, 0f), new Vector2(140f, 60f));
        component.levelText = Label(level, 36, MutedInk, TextAnchor.MiddleRight);
    }
}
