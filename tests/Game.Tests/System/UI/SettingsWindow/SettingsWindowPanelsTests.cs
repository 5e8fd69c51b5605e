/*
 * Exercises the rows of the settings window end to end: a control is used, then the control, the
 * settings manager, the applier and the Screen are compared. Start builds the whole scene and
 * opens the window, and must run before any other helper because it creates the rig. Cloud tests
 * call SaveToCloudAndChange and then LoadFromCloud, in that order, since a load needs a stored
 * copy. Screen is global, so its values are captured at construction and put back in Dispose.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class SettingsWindowPanelsTests : IDisposable
{
    private const string Panel = "SettingsWindow/Panel/Rows/Viewport/Content/";
    private const string ResolutionRow = Panel + "ResolutionRow/";

    /// <summary>
    /// A field initializer runs before the test body, so this holds the values from before Start
    /// changes the size.
    /// </summary>
    private readonly (int Width, int Height, int Rate, int Samples) savedScreen = (Screen.Width, Screen.Height, Screen.TargetFrameRate, Screen.AntiAliasing);
    /// <summary>
    /// Null until Start assigns it; Dispose relies on it too, so each test has to call Start.
    /// </summary>
    private InterfaceRig rig = null!;

    public void Dispose()
    {
        Screen.ResolutionRequested -= OnResolutionRequested;
        rig.Dispose();
        // The screen values go back after the rig is disposed, so nothing its teardown writes to
        // them remains.
        Screen.Width = savedScreen.Width;
        Screen.Height = savedScreen.Height;
        Screen.TargetFrameRate = savedScreen.Rate;
        Screen.AntiAliasing = savedScreen.Samples;
    }

    [Theory]
    [InlineData("MusicRow")]
    [InlineData("SoundRow")]
    public void VolumeSlidersGoThroughTheHubAndFollowTheApplier(string row)
    {
        Start();
        // Music and effects have separate events, manager fields and appliers, and this flag picks
        // the matching one at each step.
        bool isMusic = row == "MusicRow";
        var sent = new List<float>();
        Input.VolumeChangeHandler record = sent.Add;
        if (isMusic)
        {
            Input.musicVolumeChangedEvent += record;
        }
        else
        {
            Input.effectsVolumeChangedEvent += record;
        }

        Slider slider = rig.Find<Slider>(Panel + row + "/Controls/Slider");
        Assert.Equal(1f, slider.Value);

        slider.Value = 0.25f;
        // One change of the slider has to raise exactly one event carrying the new value.
        Assert.Equal(new[] { 0.25f }, sent);
        Assert.Equal(0.25f, isMusic ? rig.Settings.musicVolume : rig.Settings.sfxVolume);

        // A value applied elsewhere (a load) is shown without being sent back.
        if (isMusic)
        {
            GameObject.FindObjectOfType<MusicVolumeSetting>()!.SetVolume(0.6f);
        }
        else
        {
            GameObject.FindObjectOfType<EffectsVolumeSetting>()!.SetVolume(0.6f);
        }

        Assert.Equal(0.6f, slider.Value);
        // The list still holds only 0.25, so showing 0.6 raised no second event. An echo here
        // could make slider and applier call each other.
        Assert.Single(sent);
    }

    [Fact]
    public void TheSensitivitySliderWritesTheManagerAndRedrawsAfterALoad()
    {
        Start();
        Slider slider = rig.Find<Slider>(Panel + "TouchSensitivityRow/Controls/Slider");
        Assert.Equal(1f, slider.Value);

        slider.Value = 1.5f;
        Assert.Equal(1.5f, rig.Settings.dragSensitivityMult);

        // A value the load brings is shown without a touch.
        SaveToCloudAndChange(() => rig.Settings.dragSensitivityMult = 0.5f);
        // Writing the manager directly does not redraw the slider; it still shows 1.5 until the
        // load ends.
        Assert.Equal(1.5f, slider.Value);
        LoadFromCloud();
        // The expected 0.5 is the value written after the save, not the 1.5 in force when the
        // cloud copy was made. What is checked is that the end of a load makes the slider read the
        // manager again.
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void TheInterfaceScaleSliderMovesTheCanvasReference()
    {
        Start();
        Slider slider = rig.Find<Slider>(Panel + "InterfaceScaleRow/Controls/Slider");
        slider.Value = 0.5f;

        // The slider has to reach two places: the scale kept by the manager and the reference size
        // of the canvas, which is 1640 by 924 at a value of 0.5.
        Assert.Equal(0.5f, rig.Settings.curUIScale);
        Assert.Equal(new Vector2(1640f, 924f), rig.Root.GetComponent<CanvasScaler>()!.ReferenceResolution);
    }

    [Fact]
    public void TheAntiAliasingSwitchAsksTheApplierAndShowsItsAnswer()
    {
        Start();
        var sent = new List<bool>();
        Action<bool> record = sent.Add;
        Input.pressAntiAliasingToggleEvent += record;
        Image image = rig.Find<Image>(Panel + "AntiAliasingRow/Controls/Switch");
        AntiAliasingToggle toggle = image.GameObject.GetComponent<AntiAliasingToggle>()!;
        Assert.Same(toggle.offSprite, image.Sprite);

        rig.Click(Panel + "AntiAliasingRow/Controls/Switch");
        // A click goes through the event to the applier, which updates the manager and the sample
        // count; the picture then follows the applier's answer.
        Assert.Equal(new[] { true }, sent);
        Assert.True(rig.Settings.antiAliasing);
        Assert.Equal(AntiAliasingSetting.SamplesWhenOn, Screen.AntiAliasing);
        Assert.Same(toggle.onSprite, image.Sprite);

        // Calling the applier directly stands for a change from elsewhere, and the picture has to
        // follow without a click.
        AntiAliasingSetting.Instance!.SetAntiAliasing(false);
        Assert.Same(toggle.offSprite, image.Sprite);
        Input.pressAntiAliasingToggleEvent -= record;
    }

    [Fact]
    public void TheFrameRateSwitchAsksTheApplierAndFollowsACloudLoad()
    {
        Start();
        var sent = new List<bool>();
        Input.PressFpsLockChangeToggleHandler record = sent.Add;
        Input.pressVSyncChangeToggleEvent += record;
        LockFpsToggle toggle = rig.Find<LockFpsToggle>(Panel + "FpsLockRow/Controls/Switch");
        Assert.True(toggle.IsToggleOn);
        Assert.Same(toggle.onSprite, toggle.toggleImage!.Sprite);

        rig.Click(Panel + "FpsLockRow/Controls/Switch");
        Assert.Equal(new[] { false }, sent);
        // Turning the lock off has to change the real target frame rate and not just the picture.
        Assert.Equal(FpsLockSetting.UnlockedFrameRate, Screen.TargetFrameRate);
        Assert.Same(toggle.offSprite, toggle.toggleImage.Sprite);

        FpsLockSetting.Instance!.SetFpsLock(true);
        Assert.True(toggle.IsToggleOn);
        Assert.Same(toggle.onSprite, toggle.toggleImage.Sprite);

        // A cloud load that turns the lock off shows the off picture without a touch.
        SaveToCloudAndChange(() => rig.Settings.fpsLock = false);
        // The direct write left the toggle as it was, so the change seen after the load comes from
        // the load.
        Assert.True(toggle.IsToggleOn);
        LoadFromCloud();
        Assert.Equal(FpsLockSetting.UnlockedFrameRate, Screen.TargetFrameRate);
        Assert.False(toggle.IsToggleOn);
        Assert.Same(toggle.offSprite, toggle.toggleImage.Sprite);
        // Only the one click was recorded; neither the applier call nor the load raised the press
        // event.
        Assert.Single(sent);
        Input.pressVSyncChangeToggleEvent -= record;
    }

    [Fact]
    public void ADeclaredSwitchGetsASavedMemberAnApplierAndARowThatFollowsACloudLoad()
    {
        var applied = new List<bool>();
        // The first argument names the saved member and, with "Row" added, the row in the window.
        // The second is the starting value, and the last receives each value applied.
        var glow = new OnOffSetting("glowEnabled", false, "SettingsWindow/FpsLock", applied.Add);
        Start(onOffSettings: [glow]);
        // Starting the scene already applies the initial value once, before any click.
        Assert.Equal(new[] { false }, applied);

        // The seventh line is below the fold: the wheel over the rows brings it up.
        RectTransform rows = rig.Find<RectTransform>("SettingsWindow/Panel/Rows");
        // The row has to be scrolled into view before the click, and the fifty frames give the
        // scrolling time to finish.
        rig.Frame.Host.Mouse(rows.WorldRect.Center, -10f);
        rig.Step(50);
        string path = Panel + "glowEnabledRow/Controls/Switch";
        OnOffToggle toggle = rig.Find<OnOffToggle>(path);
        Assert.Same(toggle.offSprite, toggle.toggleImage!.Sprite);
        var sent = new List<bool>();
        glow.Pressed += sent.Add;

        rig.Click(path);
        Assert.Equal(new[] { true }, sent);
        // The first entry comes from the start and the second from the click, so a press is
        // applied exactly once.
        Assert.Equal(new[] { false, true }, applied);
        Assert.True(rig.Settings.GetSwitch(glow));
        Assert.Same(toggle.onSprite, toggle.toggleImage.Sprite);

        var members = new SavedMemberList();
        rig.Settings.ListSavedMembers(members);
        // Single fails on no match and on duplicates alike, so the member must be listed exactly
        // once under this name.
        SavedMember saved = Assert.Single(members.Members, m => m.Name == "glowEnabled");
        Assert.Equal((typeof(bool), (object?)true), (saved.ValueType, saved.GetValue()));

        // After a load the applier applies the stored flag again and the row shows it untouched.
        SaveToCloudAndChange(() => rig.Settings.SetSwitch(glow, false));
        Assert.True(toggle.IsToggleOn);
        LoadFromCloud();
        // Only the last applied value is checked, which leaves open how many times a load applies
        // the setting.
        Assert.False(applied[^1]);
        Assert.False(toggle.IsToggleOn);
        Assert.Same(toggle.offSprite, toggle.toggleImage.Sprite);
        Assert.Single(sent);
        glow.Pressed -= sent.Add;
    }

    [Fact]
    public void NewRowsLeaveEveryRowWhereItWasAndFollowAtTheSamePitch()
    {
        Start();
        Dictionary<string, Rect> before = RowRects();
        // The first rig has to go before Start builds the second, because the field holds just one
        // and Dispose only sees the latest.
        rig.Dispose();

        OnOffSetting[] added = [.. Enumerable.Range(0, 3).Select(i => new OnOffSetting("extra" + i, false, "SettingsWindow/FpsLock", _ => { }))];
        Start(onOffSettings: added);
        Dictionary<string, Rect> after = RowRects();

        // Compares whole rectangles, so an old row may neither move nor change size when rows are
        // added.
        Assert.All(before, row => Assert.Equal(row.Value, after[row.Key]));
        // Two by two after the last cell, at the pitch of the lines above.
        Rect first = after["LanguageRow"];
        // LanguageRow is the top left cell and ResolutionRow lies a line below it. Y grows upward,
        // so the difference is positive.
        float pitch = first.y - after["ResolutionRow"].y;
        Assert.True(pitch > 0f);
        for (int k = 0; k < added.Length; k++)
        {
            // Cells count from 0, left to right and then down. With 12 rows before, the added ones
            // are cells 12, 13 and 14: left and right six pitches below the top, then left seven
            // pitches below.
            int cell = before.Count + k;
            AssertAt(after[added[k].SavedMember + "Row"], cell % 2 == 0 ? first.x : after["AntiAliasingRow"].x, first.y - (cell / 2 * pitch));
        }
    }

    [Fact]
    public void SwitchingTheJoystickTypeTwiceComesBack()
    {
        Start();
        var sent = new List<JoystickType>();
        Input.PressJoystickTypeChangeToggleHandler record = sent.Add;
        Input.pressJoystickTypeChangeToggleEvent += record;
        string path = Panel + "JoystickRow/Controls/Switch";
        Image image = rig.Find<Image>(path);
        JoystickTypeToggle toggle = image.GameObject.GetComponent<JoystickTypeToggle>()!;
        // The moving joystick is the starting type and uses the on picture, so the first click
        // leads to the fixed type and the off picture.
        Assert.Same(toggle.onSprite, image.Sprite);
        Assert.Equal(JoystickTypeToggle.MobileTerm, toggle.typeLoc!.Term);

        rig.Click(path);
        Assert.Equal(JoystickType.Fixed, rig.Settings.curJoystickType);
        Assert.Same(toggle.offSprite, image.Sprite);
        Assert.Equal(JoystickTypeToggle.FixedTerm, toggle.typeLoc.Term);

        rig.Click(path);
        Assert.Equal(new[] { JoystickType.Fixed, JoystickType.Mobile }, sent);
        Assert.Equal(JoystickType.Mobile, rig.Settings.curJoystickType);
        Assert.Same(toggle.onSprite, image.Sprite);
        Input.pressJoystickTypeChangeToggleEvent -= record;
    }

    [Fact]
    public void TheResolutionArrowsStepThroughTheOfferedQualities()
    {
        Start(1920, 1080);
        var senders = new List<object?>();
        EventHandler record = (sender, e) => senders.Add(sender);
        Input.PrevResolutionPressed += record;
        ResolutionSettingPanel panel = rig.Find<ResolutionSettingPanel>(Panel + "ResolutionRow");
        AssertResolution("High", "1920x1080", isPrevUsable: true, isNextUsable: false);

        rig.Click(ResolutionRow + "Controls/Previous");
        // The event has to name the panel itself as its sender, not the arrow that was clicked.
        Assert.Equal(new object?[] { panel }, senders);
        AssertResolution("Medium", "1600x900", isPrevUsable: true, isNextUsable: true);

        rig.Click(ResolutionRow + "Controls/Previous");
        AssertResolution("Low", "1366x768", isPrevUsable: false, isNextUsable: true);

        // An unusable arrow does nothing.
        rig.Click(ResolutionRow + "Controls/Previous");
        // The count stays at 2 after three clicks, so the dead arrow raised no event at all.
        Assert.Equal(2, senders.Count);
        AssertResolution("Low", "1366x768", isPrevUsable: false, isNextUsable: true);

        rig.Click(ResolutionRow + "Controls/Next");
        AssertResolution("Medium", "1600x900", isPrevUsable: true, isNextUsable: true);
        Input.PrevResolutionPressed -= record;
    }

    /// <summary>
    /// The expected sizes are not always plain fractions: three quarters and half of 450 are 337.5
    /// and 225, while the rows for 800x450 expect heights of 338 and 226.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "1280x720", "960x540", "640x360")]
    [InlineData(800, 450, "800x450", "600x338", "400x226")]
    [InlineData(1920, 1080, "1920x1080", "1600x900", "1440x810")]
    public void InADesktopWindowTheArrowsResizeTheWindow(int width, int height, string high, string medium, string low)
    {
        Start(width, height, ResolutionSetting.WindowSizesWithin(new ScreenResolution(width, height)));
        AssertResolution("High", high, isPrevUsable: true, isNextUsable: false);

        rig.Click(ResolutionRow + "Controls/Previous");
        rig.Step();
        AssertResolution("Medium", medium, isPrevUsable: true, isNextUsable: true);
        // The label and the real screen size are checked separately, since the text could change
        // without the window being resized.
        Assert.Equal(medium, Screen.Width + "x" + Screen.Height);

        rig.Click(ResolutionRow + "Controls/Previous");
        rig.Step();
        AssertResolution("Low", low, isPrevUsable: false, isNextUsable: true);
        Assert.Equal(low, Screen.Width + "x" + Screen.Height);

        rig.Click(ResolutionRow + "Controls/Next");
        // Two clicks without a frame between them have to count as two steps, from Low through
        // Medium to High.
        rig.Click(ResolutionRow + "Controls/Next");
        rig.Step();
        AssertResolution("High", high, isPrevUsable: true, isNextUsable: false);
        Assert.Equal(high, Screen.Width + "x" + Screen.Height);
    }

    [Theory]
    [InlineData(2400, 1080, "2400x1080")]
    [InlineData(1280, 720, "1280x720")]
    public void WithOneResolutionOfferedBothArrowsAreUnusable(int width, int height, string shown)
    {
        // No list of modes is passed, and for these two screens just one quality is offered. It is
        // shown as High, with nothing to step to on either side.
        Start(width, height);
        AssertResolution("High", shown, isPrevUsable: false, isNextUsable: false);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void EveryControlFitsA1280x720WindowAtEveryInterfaceScale(float scale)
    {
        Start();
        // The theory runs both ends of the slider, where the controls are at their most extreme
        // sizes.
        rig.Find<Slider>(Panel + "InterfaceScaleRow/Controls/Slider").Value = scale;
        rig.Step(2);

        var screen = new Rect(0f, 0f, 1280f, 720f);
        var boxes = new List<RectTransform>();
        rig.Find<RectTransform>("SettingsWindow/Panel").GameObject.GetComponentsInChildren(false, boxes);
        // Guards against an empty pass: the loop below would succeed if the search returned few
        // boxes or none.
        Assert.True(boxes.Count > 60);
        foreach (RectTransform box in boxes)
        {
            Rect rect = box.WorldRect;
            Assert.True(rect.XMin >= screen.XMin - 0.5f && rect.XMax <= screen.XMax + 0.5f && rect.YMin >= screen.YMin - 0.5f && rect.YMax <= screen.YMax + 0.5f, box.GameObject.Name + " leaves the screen: " + rect);
        }
    }

    [Fact]
    public void TheNewRowsAreTranslated()
    {
        Start();
        // The language changes while the window is open, so the labels have to follow without
        // being rebuilt by a new Start.
        LocalizationManager.CurrentLanguage = "Russian";
        Assert.Equal("Применится при следующем запуске", rig.Find<Text>(Panel + "AntiAliasingRow/Note").Content);
        Assert.Equal("<b>Высокое</b>", rig.Find<Text>(ResolutionRow + "Controls/Value/Quality").Content);
        Assert.Equal("Следует за пальцем", rig.Find<Text>(Panel + "JoystickRow/Controls/Type").Content);
    }

    /// <summary>
    /// Builds the scene with waking suspended, sets modes, size and appliers, then resumes and
    /// opens the settings. Whatever components read as they wake must be set before ResumeAwake.
    /// Null modes leave the offered list as it is, and null switches add no rows.
    /// </summary>
    private void Start(int width = 1280, int height = 720, IReadOnlyList<ScreenResolution>? modes = null, IReadOnlyList<OnOffSetting>? onOffSettings = null)
    {
        // Everything wakes together, as a scene load does, so the save manager collects the settings too.
        Runtime.SuspendAwake();
        rig = new InterfaceRig(onOffSettings: onOffSettings);
        if (modes != null)
        {
            ResolutionSetting.FullScreenModes = modes;
        }

        Screen.Width = width;
        Screen.Height = height;
        // Subscribed before anything wakes, so a size requested during the start is followed as
        // well.
        Screen.ResolutionRequested += OnResolutionRequested;
        // The extra switches given to the rig must be given here too, or a row would exist with no
        // applier behind it.
        CoreSceneBuilder.AddSettingAppliers(new GameObject("Settings"), [.. OnOffSettings.All, .. onOffSettings ?? []]);
        Runtime.ResumeAwake();
        rig.StartToMenu();
        rig.Menu.OpenSettings();
        rig.Step();
        Assert.True(rig.SettingsPage.IsOpened);
    }

    private void AssertResolution(string quality, string size, bool isPrevUsable, bool isNextUsable)
    {
        ResolutionSettingPanel panel = rig.Find<ResolutionSettingPanel>(Panel + "ResolutionRow");
        // The quality is the ending of the term, so "High" stands for
        // SettingsWindow/Resolution_High and the check does not depend on the language.
        Assert.Equal("SettingsWindow/Resolution_" + quality, panel.resolutionLoc!.Term);
        Assert.Equal(size, panel.resolutionText!.Content);
        Assert.Equal(isPrevUsable, panel.prevButton!.IsInteractable);
        Assert.Equal(isNextUsable, panel.nextButton!.IsInteractable);
    }

    /// <summary>Signs in, saves to the cloud (so a cloud load can succeed), then changes the manager behind the window's back.</summary>
    private static void AssertAt(Rect rect, float x, float y)
    {
        // The last argument is a tolerance, needed because positions worked out by multiplying the
        // pitch need not match the layout bit for bit.
        Assert.Equal(x, rect.x, 0.01f);
        Assert.Equal(y, rect.y, 0.01f);
    }

    /// <summary>Every row of the grid by name, with its place before any scrolling.</summary>
    private Dictionary<string, Rect> RowRects()
    {
        Transform content = rig.Root.Transform.Find("SettingsWindow/Panel/Rows/Viewport/Content")!;
        var rects = new Dictionary<string, Rect>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            Transform row = content.GetChild(i);
            // Rows are keyed by object name, so names have to be unique: a repeated one would
            // replace the earlier entry and lower the count.
            rects[row.GameObject.Name] = row.GameObject.GetComponent<RectTransform>()!.WorldRect;
        }

        return rects;
    }

    /// <summary>
    /// Signs in, waits up to ten seconds for the cloud save to finish, and only then runs the
    /// change, so the stored copy dates from before it.
    /// </summary>
    private void SaveToCloudAndChange(Action change)
    {
        rig.SignIn();
        bool isSaved = false;
        rig.Save.SaveToCloud(() => isSaved = true, true);
        Assert.True(rig.StepUntil(() => isSaved, 10f));
        change();
    }

    private void LoadFromCloud()
    {
        // The cloud copy is taken only when it has played longer than the device.
        rig.Save.GameTime = 0f;
        // Null means the load has not ended, which keeps a failed load apart from one still
        // running: waiting stops on either result, and the last assertion demands success.
        bool? isSuccess = null;
        EventHandler<SaveManager.LoadEndedArgs> record = (_, e) => isSuccess = e.success;
        SaveManager.LoadEnded += record;
        rig.Save.LoadFromCloud();
        Assert.True(rig.StepUntil(() => isSuccess.HasValue, 10f));
        // LoadEnded is static and would otherwise keep calling this handler after the test.
        SaveManager.LoadEnded -= record;
        Assert.True(isSuccess);
    }

    /// <summary>
    /// Plays the part of the display by making the requested size the screen size at once, so tests
    /// can compare Screen with the label. The full screen flag is ignored.
    /// </summary>
    private void OnResolutionRequested(int width, int height, bool isFullScreen)
    {
        Screen.Width = width;
        Screen.Height = height;
    }
}
