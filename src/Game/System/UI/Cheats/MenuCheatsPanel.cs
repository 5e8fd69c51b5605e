using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The cheat panel: shown exactly while cheats are allowed in this build and the run is in
/// development mode, checked again when the mode changes and when the remote settings arrive.
/// </summary>
public class MenuCheatsPanel : Behaviour, IInitializableUI
{
    public void OnInitializeUI()
    {
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        Refresh();
    }

    public void Refresh()
    {
        CheatManager? cheats = CheatManager.Instance;
        GameObject.SetActive(cheats != null && cheats.IsCheatsActive);
    }

    // Without an interface initialiser above it, the panel brings itself up.
    protected override void Start() => OnInitializeUI();

    private void AddHandlers()
    {
        DebugManager.DebugModeChanged += OnConditionChanged;
        RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded;
    }

    private void RemoveHandlers()
    {
        DebugManager.DebugModeChanged -= OnConditionChanged;
        RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded;
    }

    private void OnConditionChanged(object? sender, EventArgs e) => Refresh();

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs e) => Refresh();
}
