using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The frame-rate lock switch. Switching it asks the applier for the new state; every
/// announcement of the applier and every load shows the stored flag again.
/// </summary>
public sealed class LockFpsToggle : Toggle
{
    protected override bool StartState => StoredState();

    protected override void OnInitializeUI()
    {
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSwitch(bool isToggleOn) => Input.OnPressVSyncTypeChangeToggle(isToggleOn);

    private static bool StoredState() => SettingsManager.Instance?.fpsLock ?? true;

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => ShowState(StoredState());

    private void OnFpsLockStateChanged(object? sender, EventArgs e) => ShowState(StoredState());

    private void AddHandlers()
    {
        SaveManager.LoadEnded += OnLoadEnded;
        FpsLockSetting.FpsLockStateChanged += OnFpsLockStateChanged;
    }

    private void RemoveHandlers()
    {
        SaveManager.LoadEnded -= OnLoadEnded;
        FpsLockSetting.FpsLockStateChanged -= OnFpsLockStateChanged;
    }
}
