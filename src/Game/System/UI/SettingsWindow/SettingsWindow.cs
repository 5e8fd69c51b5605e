using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The settings page, opened from the main menu; Back writes the save and returns to the menu
/// window, so what was changed here is kept even if the player never plays.
/// </summary>
public sealed class SettingsWindow : WindowSingleton<SettingsWindow>
{
    public void Back()
    {
        // Never while the save it would overwrite is still being read.
        if (SaveManager.InstanceOrNull is { IsLoading: false } save)
        {
            save.SaveToLocal();
        }

        MenuWindow.Instance?.Open();
    }

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
