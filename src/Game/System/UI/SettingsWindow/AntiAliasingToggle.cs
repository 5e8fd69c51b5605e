using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The anti-aliasing switch: its picture shows the stored flag. A press only asks the applier for
/// the opposite flag; the picture follows the applier's announcement.
/// </summary>
public sealed class AntiAliasingToggle : Toggle
{
    /// <summary>Bound to the button.</summary>
    public void SwitchAntiAliasingState() => SetState(!IsOn());

    public void UpdateButton() => ShowState(IsOn());

    protected override bool StartState => IsOn();

    protected override void OnInitializeUI()
    {
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSwitch(bool isToggleOn) => Input.OnPressAntiAliasingToggle(isToggleOn);

    private static bool IsOn() => SettingsManager.Instance?.antiAliasing ?? false;

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateButton();

    private void AddHandlers()
    {
        SaveManager.LoadEnded += OnLoadEnded;
        AntiAliasingSetting.changeAntiAliasingEvent += UpdateButton;
    }

    private void RemoveHandlers()
    {
        SaveManager.LoadEnded -= OnLoadEnded;
        AntiAliasingSetting.changeAntiAliasingEvent -= UpdateButton;
    }
}
