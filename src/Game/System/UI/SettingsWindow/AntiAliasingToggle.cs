using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The anti-aliasing switch: a button whose picture shows the stored flag. A press only asks the
/// applier for the opposite flag; the picture follows the applier's announcement.
/// </summary>
public sealed class AntiAliasingToggle : Behaviour, IInitializableUI
{
    public Sprite? onSprite;
    public Sprite? offSprite;

    private Button? myButton;

    public void OnInitializeUI()
    {
        myButton = GetComponent<Button>();
        Subscribe(AddHandlers, RemoveHandlers);

        UpdateButton();
    }

    /// <summary>Bound to the button.</summary>
    public void SwitchAntiAliasingState() => Input.OnPressAntiAliasingToggle(!IsOn());

    public void UpdateButton() => ToggleSprites.Show(myButton, IsOn() ? onSprite : offSprite);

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
