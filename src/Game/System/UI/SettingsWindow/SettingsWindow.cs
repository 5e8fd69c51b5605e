using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The settings page, opened from the main menu; Back returns to the menu window. Closing it writes
/// the save, so what was changed here is kept even if the player never plays.
/// </summary>
public sealed class SettingsWindow : WindowSingleton<SettingsWindow>
{
    public void Back() => MenuWindow.Instance?.Open();

    protected override void OnClose() => SaveManager.InstanceOrNull?.SaveToLocal();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
