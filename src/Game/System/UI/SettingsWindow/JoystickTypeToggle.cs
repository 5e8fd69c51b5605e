using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The joystick-type switch: on shows the joystick that follows the finger, off the fixed one.
/// The applier announces nothing the window listens to, so a press redraws at once.
/// </summary>
public sealed class JoystickTypeToggle : Behaviour, IInitializableUI
{
    public const string FixedTerm = "SettingsWindow/Joystick_Fixed";
    public const string MobileTerm = "SettingsWindow/Joystick_Mobile";

    public Sprite? onSprite;
    public Sprite? offSprite;

    /// <summary>Names the current type beside the switch; optional.</summary>
    public LocalizedText? typeLoc;

    private Button? myButton;

    public void OnInitializeUI()
    {
        myButton = GetComponent<Button>();
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);

        UpdateButton();
    }

    /// <summary>Bound to the button.</summary>
    public void SwitchJoystickType()
    {
        Input.OnPressJoystickTypeChangeToggle(CurrentType() == JoystickType.Mobile ? JoystickType.Fixed : JoystickType.Mobile);
        UpdateButton();
    }

    public void UpdateButton()
    {
        bool isMobile = CurrentType() == JoystickType.Mobile;
        ToggleSprites.Show(myButton, isMobile ? onSprite : offSprite);
        typeLoc?.SetTerm(isMobile ? MobileTerm : FixedTerm);
    }

    private static JoystickType CurrentType() => SettingsManager.Instance?.curJoystickType ?? JoystickType.Mobile;

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateButton();
}
