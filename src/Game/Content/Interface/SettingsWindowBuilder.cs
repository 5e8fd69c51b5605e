/*
 * Creates the settings window as one object tree under a given parent. Build makes the shade, the
 * panel and the scrolling grid, then calls one method per row; the grid places cells in the order
 * they are created, so the order of calls is the layout. Most rows start from Row, which returns a
 * label and a controls area, and then add a setting component whose methods the buttons call.
 * Switches take two steps: AddSwitch creates the toggle, then Switch adds the button that needs
 * the toggle's method.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The settings window: rows two by two in a grid of one fixed pitch, on one panel small enough to
/// fit the canvas even at the largest interface scale (1360 x 768 reference, as on a 1280 x 720
/// window). The rows are laid out in the order they are built; more than fit scroll, so a new row
/// never moves the others' pitch.
/// </summary>
internal static class SettingsWindowBuilder
{
    /// <summary>
    /// Leaves 20 on either side of a 1360 wide canvas and 12 above and below on a 768 high one, so
    /// there is hardly any room to enlarge the panel.
    /// </summary>
    public const float PanelWidth = 1320f;
    public const float PanelHeight = 744f;

    /// <summary>Rows a column shows before the list scrolls.</summary>
    public const int VisibleRows = 6;

    /// <summary>
    /// The grid runs from 100 to 100 + 6 x 90 = 640 down the panel. The back button's top edge is
    /// at 744 - 18 - 72 = 654, so 14 remain between them; a larger pitch or another visible row
    /// would run into the button.
    /// </summary>
    private const float FirstRowTop = 100f;
    private const float RowPitch = 90f;
    private const float RowHeight = 80f;
    private const float OuterInset = 28f;
    private const float InnerInset = 12f;
    /// <summary>
    /// Comes to 660 - 28 - 12 = 620. Two rows, the gap of 24 between them and the outer insets give
    /// 28 + 620 + 24 + 620 + 28 = 1320, the full panel width.
    /// </summary>
    private const float RowWidth = (PanelWidth / 2f) - OuterInset - InnerInset;

    /// <summary>
    /// Static fields are initialised from top to bottom, so this has to stay above SwitchOffSprite,
    /// which reads it; below, the sprite would be drawn with an unset colour.
    /// </summary>
    private static readonly Color SwitchOff = new(0.30f, 0.34f, 0.32f, 1f);

    /// <summary>
    /// Both switch pictures have the same size and mirrored knobs (0.56 to 0.96 here, 0.04 to 0.44
    /// when off), so swapping them moves only the knob and the colour.
    /// </summary>
    private static readonly Sprite SwitchOnSprite = Sprite.Icon(
        "SwitchOn",
        new Vector2(110f, 56f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0f, 0f, 1f, 1f), 0.5f, Amber),
        SpritePrimitive.Ellipse(Rect.MinMax(0.56f, 0.1f, 0.96f, 0.9f), Ink));

    private static readonly Sprite SwitchOffSprite = Sprite.Icon(
        "SwitchOff",
        new Vector2(110f, 56f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0f, 0f, 1f, 1f), 0.5f, SwitchOff),
        SpritePrimitive.Ellipse(Rect.MinMax(0.04f, 0.1f, 0.44f, 0.9f), MutedInk));

    /// <summary>
    /// An empty list of settings gives just the fixed rows. Nothing is returned: the SettingsWindow
    /// component on the new object is the way in to the window.
    /// </summary>
    public static void Build(Transform parent, IReadOnlyList<OnOffSetting> onOffSettings)
    {
        RectTransform window = Fill("SettingsWindow", parent);
        SettingsWindow settings = window.GameObject.AddComponent<SettingsWindow>();
        Shade(window.Transform, new Color(0.03f, 0.05f, 0.05f, 0.5f));

        RectTransform panel = Box("Panel", window.Transform, Centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        Paint(panel, Panel, PanelSprite, true);
        Title(Strip("Title", panel.Transform, 18f, 76f, 40f), "SettingsWindow/Title", 56, TextAnchor.MiddleCenter);

        Transform rows = RowGrid(panel);

        // Built two by two: each pair is a line of the grid, the left row first.
        BuildLanguageRow(rows);
        BuildAntiAliasingRow(rows);
        BuildResolutionRow(rows);
        BuildFpsLockRow(rows);
        // The slider works from 0 to 1; turning that into an interface scale is up to
        // UIScaleSetting. As with the other slider rows, the component is added once the range is
        // set and is given its slider explicitly.
        Slider scale = BuildSliderRow(rows, "InterfaceScaleRow", "SettingsWindow/InterfaceScale", 0f, 1f);
        scale.GameObject.AddComponent<UIScaleSetting>().slider = scale;
        BuildJoystickRow(rows);
        // Unlike the other sliders this one starts at 0.25, so the sensitivity can't be dragged
        // down to zero.
        Slider sensitivity = BuildSliderRow(rows, "TouchSensitivityRow", "SettingsWindow/DragSensitivity", 0.25f, 2f);
        sensitivity.GameObject.AddComponent<TouchSensitivitySlider>().slider = sensitivity;
        BuildAccountRow(rows);
        Slider music = BuildSliderRow(rows, "MusicRow", "SettingsWindow/MusicVolume", 0f, 1f);
        music.GameObject.AddComponent<MusicSettingPanel>().slider = music;
        BuildCloudRow(rows);
        Slider sound = BuildSliderRow(rows, "SoundRow", "SettingsWindow/SoundVolume", 0f, 1f);
        sound.GameObject.AddComponent<SoundEffectSettingPanel>().slider = sound;
        // The twelfth cell. It completes the sixth line, so the declared switches start on a line
        // of their own; without it the first of them would move up beside the sound row.
        RectTransform note = Cell("Note", rows);
        Term(note, "SettingsWindow/CloudNote", 22, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.8f), TextAnchor.MiddleCenter);

        // Declared switches follow the fixed rows; past the sixth line the grid scrolls.
        for (int i = 0; i < onOffSettings.Count; i++)
        {
            BuildOnOffRow(rows, onOffSettings[i]);
        }

        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(0f, 18f), new Vector2(320f, 72f));
        Button(back, "SettingsWindow/Back", Amber, DarkInk, 34, settings.Back);
        BackKey(back);
    }

    /// <summary>The scrolling grid the rows go in: two columns of one pitch, as tall as its rows.</summary>
    private static Transform RowGrid(RectTransform panel)
    {
        // The view is exactly six pitches high, so a full set of six lines needs no scrolling.
        RectTransform view = Box("Rows", panel.Transform, Top, new Vector2(0f, -FirstRowTop), new Vector2(PanelWidth, VisibleRows * RowPitch));
        RectTransform viewport = Fill("Viewport", view.Transform);
        // The paint has alpha 0 and shows nothing; it gives the viewport a graphic, which the mask
        // and dragging between rows rely on.
        Paint(viewport, new Color(1f, 1f, 1f, 0f), null, true);
        viewport.GameObject.AddComponent<Mask>();
        // The last padding value equals the gap between rows, so the content is a whole number of
        // pitches high: 6 x 80 + 5 x 10 + 10 = 540.
        ColumnGrid(viewport, 2, new Vector2(RowWidth, RowHeight), new Vector2(2f * InnerInset, RowPitch - RowHeight), new Padding(OuterInset, OuterInset, 0f, RowPitch - RowHeight), out RectTransform content);
        VerticalScroll(view, viewport, content, new Vector2(-6f, 0f), VisibleRows * RowPitch);
        return content.Transform;
    }

    /// <summary>
    /// The controls width of 340 is the exact sum of two arrows of 58, the value box of 204 and two
    /// gaps of 10. The controls are laid out in the order they are created, so Previous, Value and
    /// Next must stay in this order.
    /// </summary>
    private static void BuildLanguageRow(Transform panel)
    {
        RectTransform row = Row(panel, "LanguageRow", "SettingsWindow/Language", 340f, out RectTransform controls);
        LanguageSettingPanel language = row.GameObject.AddComponent<LanguageSettingPanel>();
        // A lambda is needed because the handler takes a direction: false steps back, true steps
        // forward.
        Arrow(controls, "Previous", ArrowLeft, () => language.SelectNextLanguage(false));
        RectTransform value = Box("Value", controls.Transform, Centre, Vector2.Zero, new Vector2(204f, 70f));
        language.languageLoc = Term(value, "SettingsWindow/Language_English", 30, Ink, TextAnchor.MiddleCenter, true);
        Arrow(controls, "Next", ArrowRight, () => language.SelectNextLanguage(true));
    }

    /// <summary>
    /// Same measures as the language row, but both arrows are kept in fields so that the panel can
    /// reach them, for instance at the ends of its list.
    /// </summary>
    private static void BuildResolutionRow(Transform panel)
    {
        RectTransform row = Row(panel, "ResolutionRow", "SettingsWindow/Resolution", 340f, out RectTransform controls);
        ResolutionSettingPanel resolution = row.GameObject.AddComponent<ResolutionSettingPanel>();
        resolution.prevButton = Arrow(controls, "Previous", ArrowLeft, resolution.SetPrevResolution);
        RectTransform value = Box("Value", controls.Transform, Centre, Vector2.Zero, new Vector2(204f, 70f));
        // The value box holds two lines, 40 for the quality's name and 28 for the size, together
        // 68 of its 70.
        RectTransform quality = Box("Quality", value.Transform, Top, Vector2.Zero, new Vector2(204f, 40f));
        resolution.resolutionLoc = Term(quality, "SettingsWindow/Resolution_High", 28, Ink, TextAnchor.MiddleCenter, true);
        RectTransform size = Box("Size", value.Transform, Bottom, Vector2.Zero, new Vector2(204f, 28f));
        Text sizeText = Label(size, 20, MutedInk, TextAnchor.MiddleCenter);
        // The size is plain text, so it is shown as it is, without reading any characters as
        // markup.
        sizeText.IsRichText = false;
        resolution.resolutionText = sizeText;
        resolution.nextButton = Arrow(controls, "Next", ArrowRight, resolution.SetNextResolution);
    }

    /// <summary>A row with a slider; the panel that drives it goes on the slider's object.</summary>
    private static Slider BuildSliderRow(Transform panel, string name, string labelTerm, float min, float max)
    {
        // The returned row isn't needed here, as the driving component goes on the slider and not
        // on the row.
        Row(panel, name, labelTerm, 330f, out RectTransform controls);
        RectTransform box = Box("Slider", controls.Transform, Centre, Vector2.Zero, new Vector2(320f, 48f));
        // Invisible, but it gives the whole 320 x 48 box a graphic to be pressed on, where the
        // visible track is only 48 - 17 - 17 = 14 high.
        Paint(box, new Color(1f, 1f, 1f, 0f), null, true);

        RectTransform track = Fill("Track", box.Transform);
        track.OffsetMin = new Vector2(12f, 17f);
        track.OffsetMax = new Vector2(-12f, -17f);
        Paint(track, new Color(0f, 0f, 0f, 0.35f), RowSprite);
        RectTransform fill = Fill("Fill", track.Transform);
        Paint(fill, Amber, RowSprite);

        RectTransform handleArea = Fill("HandleArea", box.Transform);
        // The inset of 20 is half the handle's width, so at either end of the range the handle
        // stays within the box: its centre moves from 20 to 300. A handle of another size needs
        // another inset.
        handleArea.OffsetMin = new Vector2(20f, 0f);
        handleArea.OffsetMax = new Vector2(-20f, 0f);
        RectTransform handle = Box("Handle", handleArea.Transform, Centre, Vector2.Zero, new Vector2(40f, 40f));
        Paint(handle, Ink, DotSprite);

        Slider slider = box.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        return slider;
    }

    /// <summary>
    /// The controls width of 130 holds the 110 wide switch, which leaves the label 620 - 130 - 50 =
    /// 440.
    /// </summary>
    private static void BuildAntiAliasingRow(Transform panel)
    {
        RectTransform row = Row(panel, "AntiAliasingRow", "SettingsWindow/AntiAliasing", 130f, out RectTransform controls);
        // The window takes its sample count when it opens, so the row says the switch waits for a restart.
        RectTransform label = row.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        // The label shrinks from 72 to 44 high and moves up by 14, which makes room for the note
        // beneath; the note takes over the label's width.
        label.SizeDelta = new Vector2(label.SizeDelta.X, 44f);
        label.AnchoredPosition = new Vector2(label.AnchoredPosition.X, 14f);
        RectTransform note = Box("Note", row.Transform, Left, new Vector2(24f, -20f), new Vector2(label.SizeDelta.X, 30f));
        Term(note, "SettingsWindow/AntiAliasingNote", 19, new Color(MutedInk.r, MutedInk.g, MutedInk.b, 0.85f), TextAnchor.MiddleLeft);

        RectTransform box = Box("Switch", controls.Transform, Centre, Vector2.Zero, new Vector2(110f, 56f));
        // The toggle must exist before Switch is called, because the button's handler is a method
        // of this very toggle.
        AntiAliasingToggle toggle = AddSwitch<AntiAliasingToggle>(box);
        Switch(box, toggle, toggle.SwitchAntiAliasingState);
    }

    private static void BuildFpsLockRow(Transform panel)
    {
        Row(panel, "FpsLockRow", "SettingsWindow/FpsLock", 130f, out RectTransform controls);
        RectTransform box = Box("Switch", controls.Transform, Centre, Vector2.Zero, new Vector2(110f, 56f));
        LockFpsToggle toggle = AddSwitch<LockFpsToggle>(box);
        Switch(box, toggle, toggle.Switch);
    }

    /// <summary>The row of a declared on/off setting, named after its saved member.</summary>
    private static void BuildOnOffRow(Transform panel, OnOffSetting setting)
    {
        Row(panel, setting.SavedMember + "Row", setting.Term, 130f, out RectTransform controls);
        RectTransform box = Box("Switch", controls.Transform, Centre, Vector2.Zero, new Vector2(110f, 56f));
        OnOffToggle toggle = AddSwitch<OnOffToggle>(box);
        // Here one toggle class serves many settings, so each instance has to be told which one it
        // stands for.
        toggle.setting = setting;
        Switch(box, toggle, toggle.Switch);
    }

    /// <summary>
    /// The controls width of 360 is the type's name at 240, a gap of 10 and the switch at 110.
    /// </summary>
    private static void BuildJoystickRow(Transform panel)
    {
        Row(panel, "JoystickRow", "SettingsWindow/JoystickType", 360f, out RectTransform controls);
        RectTransform typeBox = Box("Type", controls.Transform, Centre, Vector2.Zero, new Vector2(240f, 70f));
        LocalizedText typeLoc = Term(typeBox, JoystickTypeToggle.MobileTerm, 24, MutedInk, TextAnchor.MiddleRight);
        // The names of the joystick types change at runtime and by language, so the text may
        // shrink to fit its 240.
        typeLoc.GameObject.GetComponent<Text>()!.IsBestFit = true;
        RectTransform box = Box("Switch", controls.Transform, Centre, Vector2.Zero, new Vector2(110f, 56f));
        JoystickTypeToggle toggle = AddSwitch<JoystickTypeToggle>(box);
        toggle.typeLoc = typeLoc;
        Switch(box, toggle, toggle.SwitchJoystickType);
    }

    /// <summary>
    /// The three buttons with their gaps would take 130 + 196 + 280 + 20 = 626, more than the 420
    /// here, while sign-in with the services button takes exactly 130 + 10 + 280. A change that
    /// shows all three at once needs a wider controls area, which narrows the label.
    /// </summary>
    private static void BuildAccountRow(Transform panel)
    {
        Row(panel, "AccountRow", "SettingsWindow/Account", 420f, out RectTransform controls);
        RectTransform signInBox = Box("SignInButton", controls.Transform, Centre, Vector2.Zero, new Vector2(130f, 64f));
        SignInButton signIn = signInBox.GameObject.AddComponent<SignInButton>();
        Button(signInBox, "SettingsWindow/SignIn", Amber, DarkInk, 28, signIn.Press);
        RectTransform signOutBox = Box("SignOutButton", controls.Transform, Centre, Vector2.Zero, new Vector2(196f, 64f));
        SignOutButton signOut = signOutBox.GameObject.AddComponent<SignOutButton>();
        Button(signOutBox, "SettingsWindow/SignOut", Moss, Ink, 28, signOut.Press);
        RectTransform servicesBox = Box("SignServicesButton", controls.Transform, Centre, Vector2.Zero, new Vector2(280f, 68f));
        SignServicesButton services = servicesBox.GameObject.AddComponent<SignServicesButton>();
        // The term stays empty because this label changes with the state: a LocalizedText is added
        // by hand further down and given to the component.
        Button(servicesBox, string.Empty, Moss, Ink, 28, services.Press);

        // The profile's text is long in both languages: two lines keep it readable on small screens.
        RectTransform servicesLabelBox = RectTransform.Of(servicesBox.Transform.Find("Label")!.GameObject);
        servicesLabelBox.OffsetMin = new Vector2(10f, 4f);
        servicesLabelBox.OffsetMax = new Vector2(-10f, -4f);
        Text servicesText = servicesLabelBox.GameObject.GetComponent<Text>()!;
        servicesText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        servicesText.LineSpacing = 0.9f;
        // Keeps the text from shrinking below 22; wrapping to a second line takes up the rest.
        servicesText.BestFitMinSize = 22;
        LocalizedText servicesLabel = servicesLabelBox.GameObject.AddComponent<LocalizedText>();
        servicesLabel.isBold = true;
        servicesLabel.SetTerm(SignServicesButton.SignInTerm);
        services.label = servicesLabel;
    }

    /// <summary>
    /// Two buttons of 205 and a gap of 10 fill the 420 exactly, which leaves the label 620 - 420 -
    /// 50 = 150.
    /// </summary>
    private static void BuildCloudRow(Transform panel)
    {
        Row(panel, "CloudRow", "SettingsWindow/Cloud", 420f, out RectTransform controls);
        RectTransform saveBox = Box("CloudSaveButton", controls.Transform, Centre, Vector2.Zero, new Vector2(205f, 64f));
        CloudSaveButton cloudSave = saveBox.GameObject.AddComponent<CloudSaveButton>();
        // The save component gets its canvas group and its button, so it can change how the button
        // looks and responds; the component is created first because the button calls its Press.
        cloudSave.canvasGroup = saveBox.GameObject.AddComponent<CanvasGroup>();
        cloudSave.button = Button(saveBox, "SettingsWindow/CloudSave", Moss, Ink, 26, cloudSave.Press);
        RectTransform loadBox = Box("CloudLoadButton", controls.Transform, Centre, Vector2.Zero, new Vector2(205f, 64f));
        CloudLoadButton cloudLoad = loadBox.GameObject.AddComponent<CloudLoadButton>();
        Button(loadBox, "SettingsWindow/CloudLoad", Moss, Ink, 26, cloudLoad.Press);
    }

    /// <summary>The next cell of the grid; the grid places and sizes it.</summary>
    private static RectTransform Cell(string name, Transform rows) => RectTransform.Create(name, rows);

    /// <summary>A titled row; controls line up from its right edge, the label takes the rest.</summary>
    private static RectTransform Row(Transform panel, string name, string labelTerm, float controlsWidth, out RectTransform controls)
    {
        RectTransform row = Cell(name, panel);
        // The colour needs its class name, as plain Row here means this method, which hides the
        // imported member.
        Paint(row, InterfaceKit.Row, RowSprite);
        // Subtracts the label's left inset of 24, the controls' right inset of 14 and a gap of 12
        // between them. With controls of 340 the label gets 620 - 340 - 50 = 230; controls of 570
        // or more would leave it no width.
        float labelWidth = RowWidth - controlsWidth - 24f - 14f - 12f;
        RectTransform labelBox = Box("Label", row.Transform, Left, new Vector2(24f, 0f), new Vector2(labelWidth, RowHeight - 8f));
        LocalizedText label = Term(labelBox, labelTerm, 28, Ink, TextAnchor.MiddleLeft);
        Text text = label.GameObject.GetComponent<Text>()!;
        // Wide controls leave short labels, so the text may shrink from 28 to 18 before it no
        // longer fits.
        text.IsBestFit = true;
        text.BestFitMaxSize = 28;
        text.BestFitMinSize = 18;
        controls = Box("Controls", row.Transform, Right, new Vector2(-14f, 0f), new Vector2(controlsWidth, RowHeight - 8f));
        // From here on the layout places the controls side by side with gaps of 10, packed to the
        // right, whatever position a child was created with.
        RowLayout(controls, 10f, TextAnchor.MiddleRight);
        return row;
    }

    /// <summary>
    /// The button's own text stays empty and a picture is laid over it. The inset of 18 leaves 22 x
    /// 26 of the 58 x 62 button for the arrow. The button is returned for callers that need to keep
    /// it.
    /// </summary>
    private static Button Arrow(RectTransform controls, string name, Sprite icon, Action onClick)
    {
        RectTransform box = Box(name, controls.Transform, Centre, Vector2.Zero, new Vector2(58f, 62f));
        Button button = Button(box, string.Empty, Moss, Ink, 20, onClick);
        Image image = Paint(Fill("Icon", box.Transform, 18f), Ink, icon);
        image.IsAspectPreserved = true;
        return button;
    }

    /// <summary>
    /// First half of making a switch: the toggle gets both pictures, but no image to show them on
    /// until Switch has run.
    /// </summary>
    private static T AddSwitch<T>(RectTransform box) where T : Quorvin.Toggle, new()
    {
        T toggle = box.GameObject.AddComponent<T>();
        toggle.onSprite = SwitchOnSprite;
        toggle.offSprite = SwitchOffSprite;
        return toggle;
    }

    /// <summary>A switch button whose own image carries the toggle's on/off picture.</summary>
    private static void Switch(RectTransform box, Quorvin.Toggle toggle, Action onClick)
    {
        // The off picture is only the starting state. The image is handed to the toggle at the
        // end, which can then put its on or off sprite there.
        Image image = Paint(box, Color.White, SwitchOffSprite, true);
        image.IsAspectPreserved = true;
        Button button = box.GameObject.AddComponent<Button>();
        button.Colors = new ColorBlock(
            Color.White,
            new Color(0.92f, 0.92f, 0.92f, 1f),
            new Color(0.78f, 0.78f, 0.78f, 1f),
            new Color(0.55f, 0.55f, 0.55f, 0.6f),
            1f,
            0.08f);
        button.OnClick += onClick;
        toggle.toggleImage = image;
    }
}
