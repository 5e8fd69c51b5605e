/*
 * Turns the saved frame-rate lock flag into the engine's target frame rate. SetFpsLock is the
 * shared path: it stores the flag in SettingsManager, sets the rate and then raises
 * FpsLockStateChanged. It runs at initialisation, on the input hub's toggle event and after a
 * load, so the engine follows the stored flag.
 */
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Applies the frame-rate lock as the engine's target frame rate: 30 when locked, else 60.</summary>
public class FpsLockSetting : Singleton<FpsLockSetting>
{
    public const int LockedFrameRate = 30;
    public const int UnlockedFrameRate = 60;

    static FpsLockSetting()
    {
        StaticStateReset.Register(() => FpsLockStateChanged = null);
    }

    /// <summary>Raised after every application, with this applier as sender.</summary>
    public static event EventHandler? FpsLockStateChanged;

    public bool FpsLockEnabled
    {
        // Without a settings manager this reads as locked, so initialisation then asks for 30
        // frames per second.
        get => SettingsManager.Instance?.fpsLock ?? true;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.fpsLock = value;
            }
        }
    }

    public void SetFpsLock(bool enabled)
    {
        // Stored before the event is raised, so a handler that reads FpsLockEnabled sees the new
        // value.
        FpsLockEnabled = enabled;
        Screen.TargetFrameRate = enabled ? LockedFrameRate : UnlockedFrameRate;
        FpsLockStateChanged?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnSingletonInitialize()
    {
        SetFpsLock(FpsLockEnabled);
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSingletonDestroy()
    {
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => SetFpsLock(FpsLockEnabled);

    private void AddHandlers()
    {
        Input.pressVSyncChangeToggleEvent += SetFpsLock;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        Input.pressVSyncChangeToggleEvent -= SetFpsLock;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
