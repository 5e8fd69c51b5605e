using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The cheat panel: shown exactly while cheats are allowed in this build and the run is in
/// development mode, checked again when the mode changes and when the remote settings arrive.
/// </summary>
public class MenuCheatsPanel : Behaviour, IInitializableUI
{
    private bool isInited;

    public void OnInitializeUI()
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        DebugManager.DebugModeChanged += OnConditionChanged;
        RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded;
        Refresh();
    }

    public void Refresh()
    {
        CheatManager? cheats = CheatManager.Instance;
        GameObject.SetActive(cheats != null && cheats.IsCheatsActive);
    }

    // Without an interface initialiser above it, the panel brings itself up.
    protected override void Start() => OnInitializeUI();

    protected override void OnDestroy()
    {
        if (isInited)
        {
            DebugManager.DebugModeChanged -= OnConditionChanged;
            RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded;
        }
    }

    private void OnConditionChanged(object? sender, EventArgs e) => Refresh();

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs e) => Refresh();
}
