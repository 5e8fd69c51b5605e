using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The settings window's row switch of a declared on/off setting. Switching it asks the applier
/// through the input hub; every announcement and every load shows the stored flag again.
/// </summary>
public sealed class OnOffToggle : Toggle
{
    public OnOffSetting? setting;

    protected override bool StartState => StoredState();

    protected override void OnInitializeUI()
    {
        if (setting is not { } own)
        {
            return;
        }

        Subscribe(() => own.Changed += OnChanged, () => own.Changed -= OnChanged);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
    }

    protected override void OnSwitch(bool isToggleOn)
    {
        if (setting != null)
        {
            Input.OnPressSwitch(setting, isToggleOn);
        }
    }

    private bool StoredState() => setting != null && (SettingsManager.Instance?.GetSwitch(setting) ?? setting.Default);

    private void OnChanged(bool isOn) => ShowState(StoredState());

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => ShowState(StoredState());
}
