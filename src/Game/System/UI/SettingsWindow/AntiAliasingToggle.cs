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
    private bool isSubscribed;

    public void OnInitializeUI()
    {
        myButton = GetComponent<Button>();
        if (!isSubscribed)
        {
            SaveManager.LoadEnded += OnLoadEnded;
            AntiAliasingSetting.changeAntiAliasingEvent += UpdateButton;
            isSubscribed = true;
        }

        UpdateButton();
    }

    /// <summary>Bound to the button.</summary>
    public void SwitchAntiAliasingState() => Input.OnPressAntiAliasingToggle(!IsOn());

    public void UpdateButton() => ToggleSprites.Show(myButton, IsOn() ? onSprite : offSprite);

    protected override void OnDestroy()
    {
        if (isSubscribed)
        {
            SaveManager.LoadEnded -= OnLoadEnded;
            AntiAliasingSetting.changeAntiAliasingEvent -= UpdateButton;
            isSubscribed = false;
        }
    }

    private static bool IsOn() => SettingsManager.Instance?.antiAliasing ?? false;

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateButton();
}
