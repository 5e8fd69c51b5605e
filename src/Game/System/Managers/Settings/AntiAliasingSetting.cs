using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Applies the anti-aliasing switch. The desktop window takes its sample count only when it
/// opens, so the count also goes to the settings store, where the next start reads it.
/// </summary>
public class AntiAliasingSetting : Singleton<AntiAliasingSetting>
{
    /// <summary>Settings-store key of the sample count the window opens with.</summary>
    public const string StoreKey = "antiAliasingSamples";

    public const int SamplesWhenOn = 2;

    static AntiAliasingSetting()
    {
        StaticStateReset.Register(() => changeAntiAliasingEvent = null);
    }

    public static event Action? changeAntiAliasingEvent;

    /// <summary>Whether the window should open with anti-aliasing, as the last run left it.</summary>
    public static bool IsStoredOn => SettingsStore.GetInt(StoreKey) > 0;

    public bool AntiAliasing
    {
        get => SettingsManager.Instance?.antiAliasing ?? false;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.antiAliasing = value;
            }
        }
    }

    public void SetAntiAliasing(bool antiAliasing)
    {
        AntiAliasing = antiAliasing;
        int samples = antiAliasing ? SamplesWhenOn : 0;
        Screen.AntiAliasing = samples;
        if (!SettingsStore.HasKey(StoreKey) || SettingsStore.GetInt(StoreKey) != samples)
        {
            // Written at once: the next start must see it even if this run does not end cleanly.
            SettingsStore.SetInt(StoreKey, samples);
            SettingsStore.Save();
        }

        changeAntiAliasingEvent?.Invoke();
    }

    public void UpdateAntiAliasing() => SetAntiAliasing(AntiAliasing);

    protected override void OnSingletonInitialize()
    {
        UpdateAntiAliasing();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSingletonDestroy()
    {
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateAntiAliasing();

    private void AddHandlers()
    {
        Input.pressAntiAliasingToggleEvent += SetAntiAliasing;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        Input.pressAntiAliasingToggleEvent -= SetAntiAliasing;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
