using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The settings page, opened from the main menu; Back returns to the menu window.</summary>
public sealed class SettingsWindow : WindowSingleton<SettingsWindow>
{
    public void Back() => MenuWindow.Instance?.Open();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
