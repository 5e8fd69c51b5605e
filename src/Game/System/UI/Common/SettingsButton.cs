using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A button that opens the settings window.</summary>
public sealed class SettingsButton : Behaviour, IInitializableUI
{
    public void OnInitializeUI()
    {
    }

    /// <summary>Bound to the button.</summary>
    public void OpenSettingsWindow() => SettingsWindow.Instance?.Open();
}
