namespace Howlwood.Game;

/// <summary>The player's settings, kept in the save.</summary>
public class SettingsManager : Manager<SettingsManager>
{
    [Save]
    public bool antiAliasing;

    [Save]
    public JoystickType curJoystickType = JoystickType.Mobile;

    [Save]
    public ResolutionSetting.Quality curResolutionQuality = ResolutionSetting.Quality.High;

    [Save]
    public float curUIScale;

    [Save]
    public float dragSensitivityMult = 1f;

    [Save]
    public bool fpsLock = true;

    /// <summary>Empty until the player or the device picks one.</summary>
    [Save]
    public string language = string.Empty;

    [Save]
    public float musicVolume = 1f;

    [Save]
    public float sfxVolume = 1f;

    /// <summary>Time scale while the open window does not pause; not saved, every run starts at 1.</summary>
    public float defaultTimeScale = 1f;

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
                Howlwood.Engine.Core.Time.TimeScale = value;
            }

            DefaultTimeScaleChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(antiAliasing), () => antiAliasing, value => antiAliasing = value);
        members.Add(nameof(curJoystickType), () => curJoystickType, value => curJoystickType = value);
        members.Add(nameof(curResolutionQuality), () => curResolutionQuality, value => curResolutionQuality = value);
        members.Add(nameof(curUIScale), () => curUIScale, value => curUIScale = value);
        members.Add(nameof(dragSensitivityMult), () => dragSensitivityMult, value => dragSensitivityMult = value);
        members.Add(nameof(fpsLock), () => fpsLock, value => fpsLock = value);
        members.Add(nameof(language), () => language, value => language = value);
        members.Add(nameof(musicVolume), () => musicVolume, value => musicVolume = value);
        members.Add(nameof(sfxVolume), () => sfxVolume, value => sfxVolume = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
