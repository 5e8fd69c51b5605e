using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Applies one declared on/off setting: on the input hub's press it stores the flag in the settings
/// manager, applies it and announces it; after every load it applies the loaded flag again.
/// </summary>
public sealed class OnOffSettingApplier : Behaviour
{
    public OnOffSetting? setting;

    public bool IsOn => setting != null && (SettingsManager.Instance?.GetSwitch(setting) ?? setting.Default);

    public void Set(bool isOn)
    {
        if (setting == null)
        {
            return;
        }

        SettingsManager.Instance?.SetSwitch(setting, isOn);
        setting.Apply(isOn);
        setting.RaiseChanged(isOn);
    }

    protected override void Start()
    {
        if (setting is not { } own)
        {
            Log.Warning(GameObject.Name + ": an on/off applier without a setting does nothing.");
            return;
        }

        Subscribe(() => own.Pressed += Set, () => own.Pressed -= Set);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        Set(IsOn);
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => Set(IsOn);
}
