using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The main menu over the menu scene: play, settings, achievements, the privacy policy and quit.</summary>
public class MenuWindow : WindowSingleton<MenuWindow>
{
    static MenuWindow()
    {
        StaticStateReset.Register(() => AchievementsButtonPressed = null);
    }

    public MenuWindow()
    {
        // The menu scene keeps living behind the menu.
        _pauseTimeWhileOpen = false;
    }

    public static event EventHandler? AchievementsButtonPressed;

    /// <summary>Starts the game; the scene changer makes the main scene active.</summary>
    public void Play() => Input.OnStartGamePressed();

    /// <summary>The games platform's achievements screen; the press is announced once the platform was asked.</summary>
    public void OpenAchievements()
    {
        Manager<SocialPlatformManager>.InstanceOrNull?.ShowAchievementsUI();
        AchievementsButtonPressed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The talents window.</summary>
    public void ShowTalents() => TalentsWindow.Instance?.Open();

    /// <summary>The skin window.</summary>
    public void ShowSkins() => SkinWindow.Instance?.Open();

    public void OpenSettings() => SettingsWindow.Instance?.Open();

    public void OpenPrivacyPolicy() => PrivacyPolicyWindow.Instance?.Open();

    /// <summary>Writes the local save, then quits.</summary>
    public void Quit()
    {
        SaveManager.Instance?.SaveToLocal();
        Application.Quit();
    }

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
