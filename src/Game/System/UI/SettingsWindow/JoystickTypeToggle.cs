using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The joystick-type switch: on shows the joystick that follows the finger, off the fixed one.
/// The applier announces nothing the window listens to, so a press redraws at once.
/// </summary>
public sealed class JoystickTypeToggle : Toggle
{
    public const string FixedTerm = "SettingsWindow/Joystick_Fixed";
    public const string MobileTerm = "SettingsWindow/Joystick_Mobile";

    /// <summary>Names the current type beside the switch; optional.</summary>
    public LocalizedText? typeLoc;

    /// <summary>Bound to the button.</summary>
    public void SwitchJoystickType()
    {
        SetState(CurrentType() != JoystickType.Mobile);
        UpdateButton();
    }

    public void UpdateButton()
    {
        bool isMobile = CurrentType() == JoystickType.Mobile;
        ShowState(isMobile);
        typeLoc?.SetTerm(isMobile ? MobileTerm : FixedTerm);
    }

    protected override bool StartState => CurrentType() == JoystickType.Mobile;

    protected override void OnInitializeUI()
    {
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        UpdateButton();
    }

    protected override void OnSwitch(bool isToggleOn) => Input.OnPressJoystickTypeChangeToggle(isToggleOn ? JoystickType.Mobile : JoystickType.Fixed);

    private static JoystickType CurrentType() => SettingsManager.Instance?.curJoystickType ?? JoystickType.Mobile;

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateButton();
}
