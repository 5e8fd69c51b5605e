/*
 * Exercises the game settings end to end: input events go in, and the checks read the manager's
 * fields, the audio mixer, the screen and the canvas. Each test owns a SettingsRig and calls its
 * Start, which builds the managers and, unless told otherwise, the appliers. Defaults depend on
 * the screen, so a test that needs another size sets it before Start. The later tests cover saved
 * values: how they survive a restart, how bad ones are refused and how the language is settled.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class SettingsTests : IDisposable
{
    private readonly SettingsRig rig = new();

    public void Dispose()
    {
        // The language list is static and would otherwise carry over from the language test into
        // the next one.
        LocalizationManager.Clear();
        rig.Dispose();
    }

    /// <summary>
    /// The expected values follow 20 * log10(volume), so 0.5 gives -6.0206. Zero has no logarithm
    /// and lands on the floor of -80. Values outside 0 to 1 are clamped first: 1.7 counts as 1 and
    /// gives 0 dB, -3 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(1.7f, 0f)]
    [InlineData(-3f, -80f)]
    public void MusicVolumeFromTheSliderReachesTheMixerInDecibels(float sent, float decibels)
    {
        rig.Start();
        var heard = new List<float>();
        MusicVolumeSetting.musicVolumeChangedEvent += heard.Add;

        Input.OnMusicVolumeChanged(sent);

        AudioMixer.Default.GetFloat(AudioMixer.MusicVolumeParameter, out float music);
        Assert.Equal(decibels, music, 3);
        Assert.Equal(Math.Clamp(sent, 0f, 1f), rig.Settings.musicVolume);
        // One change raises one event, and it carries the clamped value, so sending 1.7 is heard
        // as 1.
        Assert.Equal(new[] { rig.Settings.musicVolume }, heard);
    }

    [Fact]
    public void EffectsVolumeHasItsOwnParameterAndMasterReadsBackLinear()
    {
        rig.Start();

        Input.OnEffectsVolumeChanged(0.5f);
        rig.Settings.MasterVolume = 0.25f;

        AudioMixer.Default.GetFloat(AudioMixer.SfxVolumeParameter, out float sfx);
        AudioMixer.Default.GetFloat(AudioMixer.MusicVolumeParameter, out float music);
        Assert.Equal(-6.0206f, sfx, 3);
        // Music still at 0 dB shows that neither the effects volume nor the master volume writes
        // to its parameter.
        Assert.Equal(0f, music, 3);
        Assert.Equal(0.25f, rig.Settings.MasterVolume, 4);
    }

    [Fact]
    public void AVolumeThatIsNotANumberIsRefusedAndLogged()
    {
        rig.Start();
        Input.OnMusicVolumeChanged(0.3f);

        // Clamping alone would not stop this value, because Math.Clamp hands NaN back unchanged.
        Input.OnMusicVolumeChanged(float.NaN);

        Assert.Equal(0.3f, rig.Settings.musicVolume);
        Assert.Contains(rig.Frame.Warnings, w => w.Contains("NaN", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 60)]
    public void FrameRateLockSetsTheTargetFrameRate(bool locked, int frameRate)
    {
        rig.Start();
        int raised = 0;
        // Subscribed after Start, so events raised while the settings are first applied are not
        // counted.
        FpsLockSetting.FpsLockStateChanged += (_, _) => raised++;

        Input.OnPressVSyncTypeChangeToggle(locked);

        Assert.Equal(frameRate, Screen.TargetFrameRate);
        Assert.Equal(locked, rig.Settings.fpsLock);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AntiAliasingIsStoredForTheNextWindow()
    {
        rig.Start();
        Assert.False(AntiAliasingSetting.IsStoredOn);
        int raised = 0;
        AntiAliasingSetting.changeAntiAliasingEvent += () => raised++;

        Input.OnPressAntiAliasingToggle(true);

        Assert.True(rig.Settings.antiAliasing);
        Assert.Equal(2, Screen.AntiAliasing);
        // Nothing has called SaveToLocal, so the toggle itself writes the stored flag.
        Assert.True(AntiAliasingSetting.IsStoredOn);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void JoystickTypeIsStoredAndAnnounced()
    {
        rig.Start();
        JoystickSetting joystick = JoystickSetting.Instance!;
        int raised = 0;
        joystick.joystickTypeChangeEvent += () => raised++;

        Input.OnPressJoystickTypeChangeToggle(JoystickType.Fixed);

        Assert.Equal(JoystickType.Fixed, rig.Settings.curJoystickType);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The resolution runs linearly from 1920x1080 at scale 0 to 1360x768 at 1: at 0.5 the width is
    /// 1920 - 560 * 0.5 = 1640 and the height 1080 - 312 * 0.5 = 924.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 1080f)]
    [InlineData(0.5f, 1640f, 924f)]
    [InlineData(1f, 1360f, 768f)]
    [InlineData(3f, 1360f, 768f)]
    public void InterfaceScaleMovesTheReferenceResolution(float scale, float width, float height)
    {
        rig.Start();
        var canvas = new GameObject("UI");
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        var sliderObject = new GameObject("UIScale", canvas.Transform);
        Slider slider = sliderObject.AddComponent<Slider>();
        // A maximum of 5 lets the slider pass 3 through, so the limit at 1360x768 is the setting's
        // own work, while curUIScale keeps the raw 3.
        slider.MaxValue = 5f;
        UIScaleSetting setting = sliderObject.AddComponent<UIScaleSetting>();
        setting.slider = slider;
        setting.OnInitializeUI();

        slider.Value = scale;

        Assert.Equal(new Vector2(width, height), scaler.ReferenceResolution);
        Assert.Equal(scale, rig.Settings.curUIScale);
    }

    /// <summary>
    /// The expected scales fit (1080 - height) / 600, held between 0 and 0.6. A height of 768 gives
    /// 312 / 600 = 0.52, 450 would give 1.05 and is cut to 0.6, and 2160 would be negative and
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(800, 450, 0.6f)]
    [InlineData(1280, 720, 0.6f)]
    [InlineData(1366, 768, 0.52f)]
    [InlineData(1600, 900, 0.3f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(3840, 2160, 0f)]
    public void ANewPlayersInterfaceScaleFollowsTheWindow(int width, int height, float scale)
    {
        SettingsRig.SetScreen(width, height);

        rig.Start(withAppliers: false);

        Assert.Equal(scale, rig.Settings.curUIScale, 3);
    }

    [Fact]
    public void ASavedInterfaceScaleWinsOverTheWindowsDefault()
    {
        rig.Start(withAppliers: false);
        rig.Settings.curUIScale = 0.25f;
        rig.Save.SaveToLocal();

        // A new player on an 800x450 window would get 0.6, so reading 0.25 afterwards can only
        // come from the save.
        rig.Restart(800, 450);
        rig.Start(withAppliers: false);

        Assert.Equal(0.25f, rig.Settings.curUIScale);
    }

    /// <summary>
    /// Inches are pixels divided by dots per inch: 1920 / 96 = 20. A density of 0 is treated as 96,
    /// so 2340 gives 24.375, and the portrait case also shows that the longer side is put first.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 96f, 20f, 11.25f)]
    [InlineData(1080, 2340, 0f, 24.375f, 11.25f)]
    [InlineData(2400, 1080, 480f, 5f, 2.25f)]
    public void DeviceScreenSizeIsInInchesLongerSideFirst(int width, int height, float dpi, float longer, float shorter)
    {
        SettingsRig.SetScreen(width, height);
        // Has to follow SetScreen, which resets the density to 96.
        Screen.Dpi = dpi;

        rig.Start(withAppliers: false);

        Assert.Equal(longer, rig.Settings.DeviceScreenSize.X, 3);
        Assert.Equal(shorter, rig.Settings.DeviceScreenSize.Y, 3);
    }

    [Fact]
    public void SettingsSurviveARestartAndAreAppliedAgain()
    {
        SettingsStore.Open(rig.Folder);
        rig.Start();
        Input.OnMusicVolumeChanged(0.5f);
        Input.OnEffectsVolumeChanged(0f);
        Input.OnPressVSyncTypeChangeToggle(false);
        Input.OnPressAntiAliasingToggle(true);
        Input.OnPressJoystickTypeChangeToggle(JoystickType.Fixed);
        rig.Settings.curUIScale = 0.75f;
        rig.Settings.dragSensitivityMult = 1.5f;
        rig.Settings.language = "Russian";
        rig.Save.SaveToLocal();

        rig.Restart(1920, 1080);
        SettingsStore.Open(rig.Folder);
        // Read before the managers are built again, so the answer comes from the store on disk and
        // not from SettingsManager.
        Assert.True(AntiAliasingSetting.IsStoredOn);
        rig.Start();

        SettingsManager s = rig.Settings;
        Assert.Equal((0.5f, 0f, false, true), (s.musicVolume, s.sfxVolume, s.fpsLock, s.antiAliasing));
        Assert.Equal((JoystickType.Fixed, 0.75f, 1.5f, "Russian"), (s.curJoystickType, s.curUIScale, s.dragSensitivityMult, s.language));
        AudioMixer.Default.GetFloat(AudioMixer.MusicVolumeParameter, out float music);
        AudioMixer.Default.GetFloat(AudioMixer.SfxVolumeParameter, out float sfx);
        // Tuples compare exactly, so the music level is rounded to four decimals first; the floor
        // of -80 needs no rounding.
        Assert.Equal((-6.0206f, -80f), (MathF.Round(music, 4), sfx));
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.Equal(2, Screen.AntiAliasing);
    }

    /// <summary>
    /// Volumes must be finite and within 0 to 1, the interface scale may not be negative, and the
    /// drag multiplier must be above 0, since 0 itself is refused.
    /// </summary>
    [Theory]
    [InlineData("musicVolume", float.NaN)]
    [InlineData("sfxVolume", 1.5f)]
    [InlineData("curUIScale", -0.1f)]
    [InlineData("dragSensitivityMult", 0f)]
    [InlineData("musicVolume", float.PositiveInfinity)]
    public void ASavedSettingOutOfRangeKeepsTheCurrentValueAndIsLogged(string member, float saved)
    {
        rig.Start(withAppliers: false);
        SavedMember target = Members(rig.Settings).Single(m => m.Name == member);
        object before = Read(rig.Settings, member);

        // Write asserts that TrySetValue returns true, so a value of the right type counts as
        // taken even when the setting then refuses it and keeps the old one.
        Write(target, saved);

        Assert.Equal(before, Read(rig.Settings, member));
        Assert.Contains(rig.Frame.Warnings, w => w.StartsWith("Saved setting '" + member + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedEnumerationValueThatDoesNotExistIsRefused()
    {
        rig.Start(withAppliers: false);
        SavedMember[] members = Members(rig.Settings);

        Write(members.Single(m => m.Name == "curJoystickType"), (JoystickType)7);
        Write(members.Single(m => m.Name == "curResolutionQuality"), (ResolutionSetting.Quality)(-1));

        Assert.Equal(JoystickType.Mobile, rig.Settings.curJoystickType);
        Assert.Equal(ResolutionSetting.Quality.High, rig.Settings.curResolutionQuality);
        Assert.Equal(2, rig.Frame.Warnings.Count(w => w.StartsWith("Saved setting", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Belarusian and Ukrainian devices get Russian, and Japanese, which is not in the list, gets
    /// English. An unknown stored name is passed over for the device's language. A stored "russian
    /// (Russia)" is accepted as a form of Russian and kept as written.
    /// </summary>
    [Theory]
    [InlineData("", "be-BY", "Russian")]
    [InlineData("", "uk-UA", "Russian")]
    [InlineData("", "de-DE", "German")]
    [InlineData("", "ja-JP", "English")]
    [InlineData("Klingon", "de-DE", "German")]
    [InlineData("German", "ru-RU", "German")]
    [InlineData("russian (Russia)", "de-DE", "russian (Russia)")]
    public void LanguageIsTheStoredOneElseTheDevicesElseEnglish(string stored, string device, string expected)
    {
        LocalizationManager.Clear();
        LocalizationManager.AddLanguage("English");
        LocalizationManager.AddLanguage("Russian");
        LocalizationManager.AddLanguage("German");
        rig.Start(withAppliers: false);
        rig.Settings.language = stored;

        string language = rig.Settings.ResolveLanguage(CultureInfo.GetCultureInfo(device));

        Assert.Equal(expected, language);
        // The result is also written back, so a stored "Klingon" is replaced by "German".
        Assert.Equal(expected, rig.Settings.language);
    }

    private static SavedMember[] Members(SettingsManager settings)
    {
        // The members act on the live settings object, so a write through one list is seen by a
        // read through a list made later.
        var list = new SavedMemberList();
        settings.ListSavedMembers(list);
        return list.Members.ToArray();
    }

    private static object Read(SettingsManager settings, string member) => Members(settings).Single(m => m.Name == member).GetValue()!;

    private static void Write(SavedMember member, object value) => Assert.True(member.TrySetValue(value));
}
