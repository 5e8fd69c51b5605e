/*
 * Builds the whole interface tree in code, under one canvas root. Build suspends waking, BuildRoot
 * adds the root's components and calls one builder per window or overlay, and waking resumes once
 * the tree is complete. The order of those calls is also the drawing order, since later siblings
 * cover earlier ones. Each window method follows the same path: stretch a root, add the window's
 * component, then create controls that call its methods or are stored in its fields. No state is
 * kept between calls, so a second Build makes a second root.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The interface root of the first scene: a canvas scaled to a 1920 x 1080 reference by height,
/// the interface initialiser, the loading, menu, game and settings windows, the version text,
/// the testers' log panel, the cheat panel, the advert overlay and, over everything, the error window.
/// </summary>
public static class InterfaceBuilder
{
    public const string RootName = "UI";

    /// <summary>
    /// Sizes and offsets in the builders are in units of this canvas, not screen pixels, so
    /// changing it shifts the proportions of every window.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// Builds the interface root in the scene being built and returns it; the settings window gets a
    /// row for each of <paramref name="onOffSettings"/>, the game's declared ones by default.
    /// </summary>
    public static GameObject Build(IReadOnlyList<OnOffSetting>? onOffSettings = null)
    {
        // Nothing wakes before the whole tree stands: the initialiser collects the windows on waking.
        Runtime.SuspendAwake();
        try
        {
            // Only null falls back to the declared settings; an empty list is passed on as it is
            // and gives no rows.
            return BuildRoot(onOffSettings ?? OnOffSettings.All);
        }
        finally
        {
            // Runs even when a builder throws. Otherwise waking would stay suspended for whatever
            // is created afterwards.
            Runtime.ResumeAwake();
        }
    }

    private static GameObject BuildRoot(IReadOnlyList<OnOffSetting> onOffSettings)
    {
        var root = new GameObject(RootName);
        // Called for its effect, not its result: the root must have a RectTransform before the
        // windows stretch to it.
        RectTransform.Of(root);
        root.AddComponent<Canvas>();
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // A match of 1 scales by height alone. At 2560 x 1440 the scale is 1440 / 1080 = 1.33 and
        // the canvas is 1920 units wide; at 2560 x 1080 the scale is 1 and the canvas is 2560
        // wide. Height is therefore a constant 1080 units while width varies, which is why windows
        // stretch and their contents hang from anchors.
        scaler.MatchWidthOrHeight = 1f;
        root.AddComponent<MainCanvas>();
        root.AddComponent<UIInitializer>();
        root.AddComponent<KeyboardMapping>();
        root.AddComponent<CoreSceneObject>();

        Transform parent = root.Transform;
        // Moving a call in this list changes what covers what. The notice banner has to stay after
        // the windows, the advert after the banner, and the error window last, so that nothing
        // hides a failure.
        BuildLoadingWindow(parent);
        BuildMenuWindow(parent);
        BuildGameWindow(parent);
        BuildPrivacyPolicyWindow(parent);
        BuildHintsWindow(parent);
        BuildAchievementsWindow(parent);
        TalentWindowsBuilder.Build(parent);
        DeathWindowsBuilder.Build(parent);
        ChestWindowBuilder.Build(parent);
        SkinWindowBuilder.Build(parent);
        FamilyWindowsBuilder.Build(parent);
        CheerfulEndWindowBuilder.Build(parent);
        EffectWindowBuilder.Build(parent);
        MapWindowBuilder.Build(parent);
        SettingsWindowBuilder.Build(parent, onOffSettings);
        BuildVersionText(parent);
        BuildLogger(parent);
        CheatPanelBuilder.Build(parent);
        BuildNoticeBanner(parent);
        AdvertWindowBuilder.Build(parent);
        BuildErrorWindow(parent);
        return root;
    }

    /// <summary>
    /// Stretching to the parent, instead of using a fixed size, keeps a window covering the canvas
    /// at any screen width.
    /// </summary>
    private static RectTransform WindowRoot(string name, Transform parent) => Fill(name, parent);

    private static void BuildLoadingWindow(Transform parent)
    {
        RectTransform window = WindowRoot("LoadingWindow", parent);
        LoadingWindow loading = window.GameObject.AddComponent<LoadingWindow>();
        Shade(window.Transform, new Color(0.03f, 0.05f, 0.05f, 0.68f));

        Title(Box("Title", window.Transform, Centre, new Vector2(0f, 120f), new Vector2(1400f, 170f)), "MenuWindow/Title", 128, TextAnchor.MiddleCenter);
        Term(Box("Loading", window.Transform, Centre, new Vector2(0f, -10f), new Vector2(1000f, 70f)), "LoadingWindow/Loading", 44, MutedInk, TextAnchor.MiddleCenter);

        RectTransform dotsBox = Box("Dots", window.Transform, Centre, new Vector2(0f, -100f), new Vector2(200f, 40f));
        LoadingDots dots = dotsBox.GameObject.AddComponent<LoadingDots>();
        // The offsets come out as -48, 0 and 48, so the row is centred, and the dots enter the
        // list from left to right.
        for (int i = 0; i < 3; i++)
        {
            RectTransform dot = Box("Dot" + i, dotsBox.Transform, Centre, new Vector2((i - 1) * 48f, 0f), new Vector2(22f, 22f));
            dots.dots.Add(Paint(dot, Amber, DotSprite));
        }

        RectTransform statusBox = Box("Status", window.Transform, Bottom, new Vector2(0f, 64f), new Vector2(1700f, 44f));
        Text status = Label(statusBox, 26, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.85f), TextAnchor.MiddleCenter);
        // With rich text off, angle brackets in a status message are shown as written and not read
        // as markup.
        status.IsRichText = false;
        loading.preloadStatusText = status;
    }

    /// <summary>
    /// The panel is a column measured from its top: play 330 to 442, the two button rows 456 to 544
    /// and 556 to 644, quit 656 to 744, privacy 756 to 808. The hint's top edge lies at 880 - 12 -
    /// 40 = 828, so a further row needs a taller panel.
    /// </summary>
    private static void BuildMenuWindow(Transform parent)
    {
        RectTransform window = WindowRoot("MenuWindow", parent);
        MenuWindow menu = window.GameObject.AddComponent<MenuWindow>();

        RectTransform panel = Box("Panel", window.Transform, Left, new Vector2(110f, 0f), new Vector2(640f, 880f));
        Paint(panel, Panel, PanelSprite, true);
        Title(Strip("Title", panel.Transform, 56f, 140f, 40f), "MenuWindow/Title", 108, TextAnchor.MiddleCenter);
        LocalizedText tagline = Term(Strip("Tagline", panel.Transform, 200f, 90f, 56f), "MenuWindow/Tagline", 30, MutedInk, TextAnchor.UpperCenter);
        tagline.GameObject.GetComponent<Text>()!.LineSpacing = 1.1f;
        Paint(Box("Accent", panel.Transform, Top, new Vector2(0f, -310f), new Vector2(140f, 5f)), new Color(Amber.r, Amber.g, Amber.b, 0.7f), RowSprite);

        RectTransform play = Box("PlayButton", panel.Transform, Top, new Vector2(0f, -330f), new Vector2(520f, 112f));
        Button(play, "MenuWindow/Play", Amber, DarkInk, 52, menu.Play);
        MainKey(play);
        // The frame extends 10 units beyond the button, which fits the gaps of 12 to 16 units
        // between neighbours. It is a child of the button, so it follows any move or resize, and
        // stays off until the guide shows it.
        GuideMarksBuilder.AddFrame(play, GuideElementId.PlayButton);

        // Paired buttons are 252 wide at -134 and 134, so they span -260 to -8 and 8 to 260. Their
        // outer edges line up with the 520-wide play and quit buttons.
        RectTransform settings = Box("SettingsButton", panel.Transform, Top, new Vector2(-134f, -456f), new Vector2(252f, 88f));
        // Opening the settings goes through a component on the button itself, not through the menu
        // window, so it must be added before the click is bound.
        SettingsButton settingsButton = settings.GameObject.AddComponent<SettingsButton>();
        Button(settings, "MenuWindow/Settings", Moss, Ink, 38, settingsButton.OpenSettingsWindow);

        RectTransform achievements = Box("AchievementsButton", panel.Transform, Top, new Vector2(134f, -456f), new Vector2(252f, 88f));
        Button(achievements, "MenuWindow/Achievements", Moss, Ink, 38, menu.OpenAchievements);
        GuideMarksBuilder.AddFrame(achievements, GuideElementId.AchievementsButton);

        RectTransform talents = Box("TalentsButton", panel.Transform, Top, new Vector2(-134f, -556f), new Vector2(252f, 88f));
        Button(talents, "MenuWindow/Talents", Moss, Ink, 38, menu.ShowTalents);
        GuideMarksBuilder.AddFrame(talents, GuideElementId.TalentsButton);

        RectTransform skins = Box("SkinsButton", panel.Transform, Top, new Vector2(134f, -556f), new Vector2(252f, 88f));
        Button(skins, "MenuWindow/Skins", Moss, Ink, 38, menu.ShowSkins);
        GuideMarksBuilder.AddFrame(skins, GuideElementId.SkinsButton);

        RectTransform quit = Box("QuitButton", panel.Transform, Top, new Vector2(0f, -656f), new Vector2(520f, 88f));
        Button(quit, "MenuWindow/Quit", Moss, Ink, 38, menu.Quit);

        RectTransform privacy = Box("PrivacyButton", panel.Transform, Top, new Vector2(0f, -756f), new Vector2(520f, 52f));
        Button(privacy, "MenuWindow/Privacy", new Color(Panel.r, Panel.g, Panel.b, 0.9f), MutedInk, 28, menu.OpenPrivacyPolicy);

        // Parented to the window and not the panel, so the holdings are placed against the whole
        // screen.
        MenuHoldingsBuilder.Build(window.Transform);
        Term(Box("Hint", panel.Transform, Bottom, new Vector2(0f, 12f), new Vector2(560f, 40f)), "MenuWindow/HintPlay", 24, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.7f), TextAnchor.MiddleCenter);
    }

    private static void BuildGameWindow(Transform parent)
    {
        RectTransform window = WindowRoot("GameWindow", parent);
        GameWindow game = window.GameObject.AddComponent<GameWindow>();
        // The tint is split from the other status panels so that it can be built first and lie
        // beneath everything else in this window.
        StatusPanelsBuilder.BuildTint(window.Transform);
        ExternalPanelsBuilder.Build(window.Transform);
        DamageTextBuilder.Build(window.Transform);
        StatusPanelsBuilder.Build(window.Transform);
        JoystickBuilder.Build(window.Transform);
        DebugPanelBuilder.Build(window.Transform);
        EffectPanelsBuilder.Build(window.Transform);

        RectTransform menuBox = Box("MenuButton", window.Transform, TopRight, new Vector2(-36f, -36f), new Vector2(236f, 88f));
        // The empty term leaves the label without a translation, because this label needs a
        // shifted edge and its own LocalizedText, both set below.
        Button(menuBox, string.Empty, new Color(Panel.r, Panel.g, Panel.b, 0.82f), Ink, 34, game.ToMainMenu);
        // Relies on Button naming its text child "Label". If that name changes, Find gives null
        // and building stops here with an exception.
        RectTransform label = menuBox.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        // Moves the text clear of the icon, which ends at 30 + 36 = 66, leaving a gap of 10.
        label.OffsetMin = new Vector2(76f, 6f);
        LocalizedText menuText = label.GameObject.AddComponent<LocalizedText>();
        menuText.isBold = true;
        menuText.SetTerm("GameWindow/Menu");
        Paint(Box("Icon", menuBox.Transform, Left, new Vector2(30f, 0f), new Vector2(36f, 30f)), Ink, MenuIcon);
        GuideMarksBuilder.AddFrame(menuBox, GuideElementId.MenuButton);

        // The menu button reaches 36 + 236 = 272 units in from the right edge, so an offset of 292
        // leaves 20 between the two. Widening the menu button means moving this one as well.
        RectTransform mapBox = Box("MapButton", window.Transform, TopRight, new Vector2(-292f, -36f), new Vector2(180f, 88f));
        MapButton map = mapBox.GameObject.AddComponent<MapButton>();
        Button(mapBox, "GameWindow/Map", new Color(Panel.r, Panel.g, Panel.b, 0.82f), Ink, 34, map.OpenMap);
        ActionButtonsBuilder.KeyBadge(mapBox.Transform, "M", 88f);

        // Sits 10 units under the menu button, whose lower edge is at 36 + 88 = 124, and shares
        // its width and right edge.
        RectTransform hint = Box("Hint", window.Transform, TopRight, new Vector2(-36f, -134f), new Vector2(236f, 40f));
        Paint(hint, new Color(Panel.r, Panel.g, Panel.b, 0.6f), RowSprite);
        Term(Fill("Text", hint.Transform), "GameWindow/HintMenu", 22, new Color(Ink.r, Ink.g, Ink.b, 0.85f), TextAnchor.MiddleCenter);

        // What floats over the world keeps clear of the corner buttons and the hint under them.
        InterfaceFixedPart.Mark(menuBox);
        InterfaceFixedPart.Mark(mapBox);
        InterfaceFixedPart.Mark(hint);

        QuestPanelBuilder.Build(window.Transform);
        NoticesBuilder.Build(window.Transform);
        ActionButtonsBuilder.Build(window.Transform);
    }

    private static void BuildPrivacyPolicyWindow(Transform parent)
    {
        RectTransform window = WindowRoot("PrivacyPolicyWindow", parent);
        PrivacyPolicyWindow privacy = window.GameObject.AddComponent<PrivacyPolicyWindow>();
        // The shade is created before the panel so that it darkens what lies behind the window and
        // not the panel itself.
        Shade(window.Transform, Backdrop);
        RectTransform panel = Box("Panel", window.Transform, Centre, Vector2.Zero, new Vector2(1100f, 600f));
        Paint(panel, Panel, PanelSprite, true);
        Title(Strip("Title", panel.Transform, 40f, 90f, 40f), "PrivacyPolicyWindow/Title", 60, TextAnchor.MiddleCenter);
        RectTransform text = Strip("Text", panel.Transform, 160f, 200f, 80f);
        Term(text, "PrivacyPolicyWindow/Text", 32, MutedInk, TextAnchor.UpperCenter);
        // Term puts the Text on this object, so it can be fetched only after that call. Wrapping
        // keeps the paragraph inside the strip.
        text.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform open = Box("OpenButton", panel.Transform, Bottom, new Vector2(-190f, 50f), new Vector2(340f, 90f));
        Button(open, "PrivacyPolicyWindow/Open", Amber, DarkInk, 34, privacy.OpenPrivacyPolicy);
        MainKey(open);
        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(190f, 50f), new Vector2(340f, 90f));
        Button(back, "GameWindow/Back", Moss, Ink, 34, privacy.Back);
        BackKey(back);
    }

    private static void BuildHintsWindow(Transform parent)
    {
        RectTransform window = WindowRoot("HintsWindow", parent);
        HintsWindow hints = window.GameObject.AddComponent<HintsWindow>();
        Shade(window.Transform, Backdrop);
        RectTransform panel = Box("Panel", window.Transform, Centre, Vector2.Zero, new Vector2(1180f, 760f));
        Paint(panel, Panel, PanelSprite);

        // The single and double layouts occupy the same area of the panel, so only one should be
        // active at a time. Both are built up front and handed to the window, with their images
        // left without sprites for it to fill.
        RectTransform single = Box("SingleHint", panel.Transform, Top, new Vector2(0f, -50f), new Vector2(400f, 400f));
        hints.singleHintPanel = single.GameObject;
        hints.singleHintImage = Paint(Fill("Image", single.Transform), Color.White);
        hints.singleHintImage.IsAspectPreserved = true;

        RectTransform two = Box("TwoHints", panel.Transform, Top, new Vector2(0f, -50f), new Vector2(900f, 400f));
        hints.twoHintsPanel = two.GameObject;
        hints.hintLeftImage = Paint(Box("Left", two.Transform, Left, Vector2.Zero, new Vector2(400f, 400f)), Color.White);
        hints.hintLeftImage.IsAspectPreserved = true;
        hints.hintRightImage = Paint(Box("Right", two.Transform, Right, Vector2.Zero, new Vector2(400f, 400f)), Color.White);
        hints.hintRightImage.IsAspectPreserved = true;
        // The single layout is the one left active at the start.
        two.GameObject.SetActive(false);

        RectTransform text = Box("Text", panel.Transform, Top, new Vector2(0f, -470f), new Vector2(1040f, 150f));
        // The term is empty because the text depends on the hint being shown; the window sets it
        // through hintLoc.
        hints.hintLoc = Term(text, string.Empty, 34, Ink, TextAnchor.MiddleCenter);
        text.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform close = Box("CloseButton", panel.Transform, Bottom, new Vector2(0f, 36f), new Vector2(360f, 84f));
        Button(close, "HintsWindow/Close", Moss, Ink, 34, hints.CloseWindow);
        // The only button takes the main key here, whereas the achievements window gives its only
        // button the back key.
        MainKey(close);
    }

    private static void BuildAchievementsWindow(Transform parent)
    {
        RectTransform window = WindowRoot("AchievementsWindow", parent);
        AchievementsWindow achievements = window.GameObject.AddComponent<AchievementsWindow>();
        Shade(window.Transform, Backdrop);
        RectTransform panel = Box("Panel", window.Transform, Centre, Vector2.Zero, new Vector2(1500f, 880f));
        Paint(panel, Panel, PanelSprite, true);
        Title(Strip("Title", panel.Transform, 18f, 80f, 40f), "AchievementsWindow/Title", 56, TextAnchor.MiddleCenter);

        // The list scrolls (wheel and drag) in the room between the title and the Back button.
        RectTransform view = Fill("ScrollView", panel.Transform);
        // The bottom inset of 116 clears the Back button, which reaches 26 + 76 = 102, and the top
        // inset of 108 clears the title, which ends at 18 + 80 = 98. Changing either control means
        // changing these numbers.
        view.OffsetMin = new Vector2(30f, 116f);
        view.OffsetMax = new Vector2(-30f, -108f);
        RectTransform viewport = Fill("Viewport", view.Transform);
        // Leaves a strip 34 units wide on the right for the scrollbar.
        viewport.OffsetMax = new Vector2(-34f, 0f);
        // The mask clips to the picture on its own object, so the viewport needs one even though
        // it should look empty; the tiny alpha keeps it all but invisible.
        Paint(viewport, new Color(1f, 1f, 1f, 0.01f), null, true);
        viewport.GameObject.AddComponent<Mask>();
        // Two cells of 686, a gap of 20 and padding of 4 on each side make 1400 units. The
        // viewport is 1500 - 60 - 34 = 1406 wide, so the columns just fit; a wider cell would be
        // cut off by the mask.
        ColumnGrid(viewport, 2, new Vector2(686f, 52f), new Vector2(20f, 4f), Padding.All(4f), out RectTransform content);
        VerticalScroll(view, viewport, content, new Vector2(-8f, 0f), 600f);

        AchievementsTable table = content.GameObject.AddComponent<AchievementsTable>();
        table.contentTransform = content.Transform;
        // Despite their names, these two fields are given text colours, not materials.
        table.simpleFontMaterial = MutedInk;
        table.positiveFontMaterial = Amber;
        // The lambda is a recipe that builds a row on the object it is given, so the table can
        // make as many rows as it needs. It stores the three labels in AchievementRow, which
        // spares the table from looking them up by name.
        table.rowTemplate = new Prefab("AchievementRow", row =>
        {
            RectTransform box = row.AddComponent<RectTransform>();
            // Must match the grid's cell size above, since the labels are placed for a row of 686
            // x 52.
            box.SizeDelta = new Vector2(686f, 52f);
            Paint(box, Row, RowSprite);
            AchievementRow component = row.AddComponent<AchievementRow>();
            component.nameText = Label(Box("Name", box.Transform, TopLeft, new Vector2(16f, -2f), new Vector2(520f, 26f)), 21, Ink, TextAnchor.MiddleLeft);
            component.descriptionText = Label(Box("Description", box.Transform, BottomLeft, new Vector2(16f, 3f), new Vector2(560f, 22f)), 17, MutedInk, TextAnchor.MiddleLeft);
            component.countText = Label(Box("Count", box.Transform, Right, new Vector2(-16f, 0f), new Vector2(150f, 36f)), 23, MutedInk, TextAnchor.MiddleRight);
        });

        RectTransform close = Box("CloseButton", panel.Transform, Bottom, new Vector2(0f, 26f), new Vector2(320f, 76f));
        Button(close, "GameWindow/Back", Moss, Ink, 32, achievements.CloseWindow);
        BackKey(close);
    }

    private static void BuildVersionText(Transform parent)
    {
        RectTransform box = Box("VersionText", parent, BottomLeft, new Vector2(22f, 12f), new Vector2(1800f, 36f));
        VersionText version = box.GameObject.AddComponent<VersionText>();
        Text text = Label(box, 22, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.72f), TextAnchor.LowerLeft);
        text.IsRichText = false;
        // Overflow keeps the version on one line even if it outgrows the box.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The text has no panel behind it, so a soft shadow keeps it readable over bright scenery.
        text.ShadowOffset = new Vector2(0f, -2f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        version.versionText = text;
    }

    private static void BuildNoticeBanner(Transform parent)
    {
        // Above the windows, below the advert and the error window; it takes no touches, so play goes on under it.
        RectTransform root = Fill("NoticeBanner", parent);
        NoticeBanner banner = root.GameObject.AddComponent<NoticeBanner>();
        root.GameObject.AddComponent<DataFolderNotice>();
        // Narrow enough to fit between the quest box and the pack's panels when it has to go down.
        RectTransform panel = Box("Panel", root.Transform, Top, new Vector2(0f, -28f), new Vector2(800f, 120f));
        // The starting colour is read from the banner component, so that must be added before the
        // panel is painted.
        banner.background = Paint(panel, banner.informationColor, RowSprite);
        banner.message = Term(Fill("Text", panel.Transform, 18f), "Notice/DataFolderUnwritable", 28, Ink, TextAnchor.MiddleCenter);
        Text bannerText = banner.message.GameObject.GetComponent<Text>()!;
        // A longer translation shrinks from size 28 down to 20 to stay inside the text area, which
        // is 800 - 36 = 764 by 120 - 36 = 84 units.
        bannerText.IsBestFit = true;
        bannerText.BestFitMaxSize = 28;
        bannerText.BestFitMinSize = 20;
        banner.panel = panel.GameObject;
        // Only the panel is switched off. The root stays active, so the banner and
        // DataFolderNotice can still run and bring the panel up.
        panel.GameObject.SetActive(false);
    }

    private static void BuildLogger(Transform parent)
    {
        // Created (and listening) only where testers run development builds.
        RectTransform box = Box("Logger", parent, TopLeft, new Vector2(24f, -24f), new Vector2(980f, 560f));
        // The objects are created in release builds too, but there the box is inactive, so the
        // Logger added next does not wake.
        box.GameObject.SetActive(Application.IsDevelopmentBuild);
        Logger logger = box.GameObject.AddComponent<Logger>();

        RectTransform openBox = Box("OpenButton", box.Transform, TopLeft, Vector2.Zero, new Vector2(150f, 56f));
        logger.openPanelBTN = Button(openBox, string.Empty, new Color(Panel.r, Panel.g, Panel.b, 0.8f), Ink, 26, logger.ShowErrorPanel);
        // The button was given an empty term, so its label is free to serve as the error counter.
        // It is found by the child name that Button uses, and starts at "x0".
        logger.errorCountTXT = openBox.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        logger.errorCountTXT!.Content = "x0";

        RectTransform view = Fill("ScrollView", box.Transform);
        Paint(view, new Color(0.04f, 0.06f, 0.06f, 0.92f), PanelSprite, true);
        // Closed at first, leaving just the small counter button on the screen.
        view.GameObject.SetActive(false);
        logger.scrollView = view.GameObject;

        IconButton(Box("Close", view.Transform, TopRight, new Vector2(-14f, -14f), new Vector2(56f, 56f)), Sprite.Icon(
            "Cross",
            new Vector2(32f, 32f),
            SpritePrimitive.Line(new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), 0.16f, Color.White),
            SpritePrimitive.Line(new Vector2(0.15f, 0.85f), new Vector2(0.85f, 0.15f), 0.16f, Color.White)), Ember, Ink, logger.CloseErrorPanel);
        // The three icon buttons are 56 high and placed 70 apart, at 14, 84 and 154 from the top,
        // which leaves 14 between them.
        IconButton(Box("Up", view.Transform, TopRight, new Vector2(-14f, -84f), new Vector2(56f, 56f)), ArrowUp, Moss, Ink, logger.ScrollUp);
        IconButton(Box("Down", view.Transform, TopRight, new Vector2(-14f, -154f), new Vector2(56f, 56f)), ArrowDown, Moss, Ink, logger.ScrollDown);

        RectTransform viewport = Fill("Viewport", view.Transform);
        viewport.OffsetMin = new Vector2(18f, 18f);
        // The right inset of 118 makes room for the icon buttons, which take 14 + 56 = 70 units,
        // and for the scrollbar placed 84 units in.
        viewport.OffsetMax = new Vector2(-118f, -18f);
        Paint(viewport, new Color(1f, 1f, 1f, 0.03f), null, true);
        viewport.GameObject.AddComponent<Mask>();

        VerticalLayoutGroup rows = VerticalList(viewport, 6f, 8f, out RectTransform content);
        logger.errorPanelGroup = rows;
        logger.rowTemplate = new Prefab("LogRow", row =>
        {
            // The row arrives without a certain RectTransform, and Label needs one; without this
            // call the lookup on the next line could give null.
            RectTransform.Of(row);
            Text text = Label(row.GetComponent<RectTransform>()!, 22, Ink, TextAnchor.UpperLeft);
            // Log messages can contain angle brackets, as in generic type names, and these must
            // appear unchanged.
            text.IsRichText = false;
        });

        VerticalScroll(view, viewport, content, new Vector2(-84f, 0f), 300f);
    }

    private static void BuildErrorWindow(Transform parent)
    {
        RectTransform window = Fill("ErrorWindow", parent);
        ErrorWindow error = window.GameObject.AddComponent<ErrorWindow>();
        // Hidden until an error has to be shown. Waking is still suspended at this point, so the
        // component does not wake before its window is switched off.
        window.GameObject.SetActive(false);
        Shade(window.Transform, new Color(0.06f, 0.03f, 0.03f, 0.94f));

        RectTransform panel = Box("Panel", window.Transform, Centre, Vector2.Zero, new Vector2(1500f, 920f));
        Paint(panel, new Color(0.09f, 0.08f, 0.08f, 0.98f), PanelSprite, true);
        Paint(Box("Accent", panel.Transform, Top, new Vector2(0f, -22f), new Vector2(160f, 8f)), Ember, RowSprite);
        Title(Strip("Title", panel.Transform, 44f, 90f, 50f), "ErrorWindow/Title", 60, TextAnchor.MiddleCenter);
        Term(Strip("Message", panel.Transform, 140f, 96f, 80f), "ErrorWindow/Message", 30, MutedInk, TextAnchor.UpperCenter);

        // The details end at 250 + 440 = 690, the info row runs from 712 to 760, and the exit
        // button starts at 920 - 44 - 96 = 780. The blocks are packed closely, so enlarging one
        // means moving those below it.
        RectTransform details = Strip("Details", panel.Transform, 250f, 440f, 56f);
        Paint(details, new Color(0f, 0f, 0f, 0.35f), RowSprite);
        // Cuts off a long error text at the edge of the box. The mask's own picture stays visible
        // here because it is the dark background behind the text.
        details.GameObject.AddComponent<Mask>().IsMaskGraphicShown = true;
        RectTransform errorBox = Fill("ErrorText", details.Transform, 22f);
        Text errorText = Label(errorBox, 22, new Color(0.95f, 0.86f, 0.82f, 1f), TextAnchor.UpperLeft);
        // Error text is shown literally, so brackets in type names are not taken for markup.
        errorText.IsRichText = false;
        error.errorText = errorText;

        RectTransform info = Strip("Info", panel.Transform, 712f, 48f, 56f);
        // Labels and values share one row: platform label 0 to 220, its value 220 to 640, version
        // label 700 to 900, its value 900 to 1320. The strip is 1500 - 112 = 1388 wide, so all
        // four fit.
        RectTransform platformLabel = Box("PlatformLabel", info.Transform, Left, Vector2.Zero, new Vector2(220f, 48f));
        Term(platformLabel, "ErrorWindow/PlatformLabel", 26, MutedInk, TextAnchor.MiddleLeft);
        RectTransform platformValue = Box("Platform", info.Transform, Left, new Vector2(220f, 0f), new Vector2(420f, 48f));
        error.platformText = Label(platformValue, 26, Ink, TextAnchor.MiddleLeft);
        RectTransform versionLabel = Box("VersionLabel", info.Transform, Left, new Vector2(700f, 0f), new Vector2(200f, 48f));
        Term(versionLabel, "ErrorWindow/VersionLabel", 26, MutedInk, TextAnchor.MiddleLeft);
        RectTransform versionValue = Box("Version", info.Transform, Left, new Vector2(900f, 0f), new Vector2(420f, 48f));
        error.gameVersionText = Label(versionValue, 26, Ink, TextAnchor.MiddleLeft);

        // The window's one control; it is bound to ExitGame and, unlike the main buttons of other
        // windows, is given no key here.
        RectTransform exit = Box("ExitButton", panel.Transform, Bottom, new Vector2(0f, 44f), new Vector2(380f, 96f));
        Button(exit, "ErrorWindow/Exit", Ember, Ink, 40, error.ExitGame);
    }
}
