using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;

namespace Howlwood.Game;

/// <summary>
/// The player's settings, kept in the save, and the few values beside them that are not saved.
/// The appliers write these fields and push them to the engine; readers take them from here.
/// </summary>
public class SettingsManager : Manager<SettingsManager>
{
    /// <summary>What a screen that does not know its density is taken to have.</summary>
    public const float FallbackDpi = 96f;

    [Save]
    public bool antiAliasing;

    [Save]
    public JoystickType curJoystickType = JoystickType.Mobile;

    [Save]
    public ResolutionSetting.Quality curResolutionQuality = ResolutionSetting.Quality.High;

    /// <summary>The quality on screen and in the settings window; the saved one follows it at once.</summary>
    public ResolutionSetting.Quality displayedResolutionQuality = ResolutionSetting.Quality.High;

    /// <summary>A new player's scale follows the window (see <see cref="DefaultUIScale"/>); a saved scale replaces it.</summary>
    [Save]
    public float curUIScale = DefaultUIScale(Screen.Height);

    /// <summary>Reference resolution of the interface at scale 0.</summary>
    public Vector2 minUIResolution = new(1920f, 1080f);

    /// <summary>Reference resolution of the interface at scale 1: smaller, so the controls grow.</summary>
    public Vector2 maxUIResolution = new(1360f, 768f);

    [Save]
    public float dragSensitivityMult = 1f;

    [Save]
    public bool fpsLock = true;

    /// <summary>Empty until the player or the device picks one.</summary>
    [Save]
    public string language = string.Empty;

    public AudioMixer mixer = AudioMixer.Default;

    [Save]
    public float musicVolume = 1f;

    [Save]
    public float sfxVolume = 1f;

    /// <summary>Time scale while the open window does not pause; not saved, every run starts at 1.</summary>
    public float defaultTimeScale = 1f;

    /// <summary>The declared on/off settings this manager saves; the game's by default.</summary>
    public List<OnOffSetting> onOffSettings = [.. Content.OnOffSettings.All];

    private readonly Dictionary<string, bool> switches = new();

    private const int TweenCapacity = 1000;
    private const int SequenceCapacity = 300;

    static SettingsManager()
    {
        Quorvin.StaticStateReset.Register(() => DefaultTimeScaleChanged = null);
    }

    public static event EventHandler? DefaultTimeScaleChanged;

    public float DefaultTimeScale
    {
        get => defaultTimeScale;
        set
        {
            defaultTimeScale = value;
            Quorvin.Window? current = Quorvin.Window.CurWindow;
            if (current != null && !current.PauseTimeWhileOpen && !Quorvin.Window.IsTimeHeldByErrorWindow)
            {
                Time.TimeScale = value;
            }

            DefaultTimeScaleChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Longer and shorter side of the screen in inches.</summary>
    public Vector2 DeviceScreenSize { get; private set; }

    /// <summary>The mixer's master level as a linear gain; the death window fades it.</summary>
    public float MasterVolume
    {
        get => GetVolumeFromMixer(AudioMixer.MasterVolumeParameter);
        set => SetVolumeToMixer(AudioMixer.MasterVolumeParameter, value);
    }

    /// <summary>Stored as given; the music applier clamps what the controls send.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = value;
            UpdateVolume();
        }
    }

    public float SFXVolume
    {
        get => sfxVolume;
        set
        {
            sfxVolume = value;
            UpdateVolume();
        }
    }

    /// <summary>
    /// A new player's scale: larger for smaller windows, so that text keeps a readable size, but
    /// never past 0.6, above which the menu panel no longer fits the window's height. 0.6 up to
    /// 720 pixels high, 0 from 1080 up, in between on the way.
    /// </summary>
    public static float DefaultUIScale(int screenHeight)
    {
        const float largestFittingScale = 0.6f;
        const float smallHeight = 720f;
        const float largeHeight = 1080f;
        return largestFittingScale * Math.Clamp((largeHeight - screenHeight) / (largeHeight - smallHeight), 0f, 1f);
    }

    /// <summary>The interface's reference resolution for the current scale.</summary>
    public Vector2 UIScaleResolution => minUIResolution + ((maxUIResolution - minUIResolution) * Math.Clamp(curUIScale, 0f, 1f));

    /// <summary>Screen density in dots per inch; a platform that reports none counts as 96.</summary>
    public static float ScreenDpi => float.IsFinite(Screen.Dpi) && Screen.Dpi > 0f ? Screen.Dpi : FallbackDpi;

    public void UpdateVolume()
    {
        SetVolumeToMixer(AudioMixer.MusicVolumeParameter, musicVolume);
        SetVolumeToMixer(AudioMixer.SfxVolumeParameter, sfxVolume);
    }

    /// <summary>Writes a linear 0..1 volume as decibels: 0 gives -80 dB, 1 gives 0 dB.</summary>
    public void SetVolumeToMixer(string volumeParamName, float normalizedValue)
        => mixer.SetFloat(volumeParamName, AudioMixer.LinearToDecibels(normalizedValue));

    public float GetVolumeFromMixer(string volumeParamName)
    {
        mixer.GetFloat(volumeParamName, out float decibels);
        return AudioMixer.DecibelsToLinear(decibels);
    }

    /// <summary>
    /// The language to show: the stored one when the localisation has it, else the device's
    /// (Ukrainian and Belarusian give Russian, an unknown one English), which is then stored.
    /// </summary>
    public string ResolveLanguage() => ResolveLanguage(CultureInfo.CurrentUICulture);

    public string ResolveLanguage(CultureInfo deviceCulture)
    {
        if (string.IsNullOrEmpty(language) || !LocalizationManager.HasLanguage(language))
        {
            language = LocalizationManager.DeviceLanguage(deviceCulture);
        }

        return language;
    }

    /// <summary>The stored flag of a declared on/off setting; its default until set or loaded.</summary>
    public bool GetSwitch(OnOffSetting setting) => switches.TryGetValue(setting.SavedMember, out bool isOn) ? isOn : setting.Default;

    public void SetSwitch(OnOffSetting setting, bool isOn) => switches[setting.SavedMember] = isOn;

    // Every saved member is listed here; the [Save] mark documents which fields they are.
    public override void ListSavedMembers(SavedMemberList members)
    {
        for (int i = 0; i < onOffSettings.Count; i++)
        {
            OnOffSetting setting = onOffSettings[i];
            members.Add(setting.SavedMember, () => GetSwitch(setting), value => SetSwitch(setting, value));
        }

        members.Add(nameof(antiAliasing), () => antiAliasing, value => antiAliasing = value);
        members.Add(nameof(curJoystickType), () => curJoystickType, value => curJoystickType = AcceptDefined(nameof(curJoystickType), value, curJoystickType));
        members.Add(nameof(curResolutionQuality), () => curResolutionQuality, value => curResolutionQuality = AcceptDefined(nameof(curResolutionQuality), value, curResolutionQuality));
        members.Add(nameof(curUIScale), () => curUIScale, value => curUIScale = AcceptPart(nameof(curUIScale), value, curUIScale));
        members.Add(nameof(dragSensitivityMult), () => dragSensitivityMult, value => dragSensitivityMult = AcceptPositive(nameof(dragSensitivityMult), value, dragSensitivityMult));
        members.Add(nameof(fpsLock), () => fpsLock, value => fpsLock = value);
        members.Add(nameof(language), () => language, value => language = value ?? language);
        members.Add(nameof(musicVolume), () => musicVolume, value => musicVolume = AcceptPart(nameof(musicVolume), value, musicVolume));
        members.Add(nameof(sfxVolume), () => sfxVolume, value => sfxVolume = AcceptPart(nameof(sfxVolume), value, sfxVolume));
    }

    protected override void OnManagerInitialize()
    {
        Tweens.SetCapacity(TweenCapacity, SequenceCapacity);

        // Brings the save manager up now: its start loads the device save, so the volumes below are the loaded ones.
        _ = SaveManager.Instance;
        DeviceScreenSize = ComputeDeviceScreenSize();
        UpdateVolume();
    }

    protected override void OnManagerDestroy()
    {
    }

    private static Vector2 ComputeDeviceScreenSize()
    {
        // The largest listed full-screen mode is the device's screen; without a list, the current one is.
        var screen = new ScreenResolution(Screen.Width, Screen.Height);
        IReadOnlyList<ScreenResolution> modes = ResolutionSetting.FullScreenModes;
        for (int i = 0; i < modes.Count; i++)
        {
            if (i == 0 || modes[i].LongerSide > screen.LongerSide)
            {
                screen = modes[i];
            }
        }

        float dpi = ScreenDpi;
        return new Vector2(screen.LongerSide / dpi, screen.ShorterSide / dpi);
    }

    private static float AcceptPart(string name, float value, float current)
    {
        if (float.IsFinite(value) && value >= 0f && value <= 1f)
        {
            return value;
        }

        LogRefused(name, value.ToString(CultureInfo.InvariantCulture), "a number from 0 to 1", current.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    private static float AcceptPositive(string name, float value, float current)
    {
        if (float.IsFinite(value) && value > 0f)
        {
            return value;
        }

        LogRefused(name, value.ToString(CultureInfo.InvariantCulture), "a number above 0", current.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    private static T AcceptDefined<T>(string name, T value, T current) where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }

        LogRefused(name, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), "one of " + string.Join(", ", Enum.GetNames<T>()), current.ToString());
        return current;
    }

    private static void LogRefused(string name, string value, string expected, string current)
        => Log.Warning($"Saved setting '{name}' = {value} is refused: it must be {expected}; keeping {current}.");
}
