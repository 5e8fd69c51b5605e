using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The keyboard's part in the windows: Escape leaves the game window for the main menu and, in
/// another window, presses its back or close button; Enter or Space presses a window's main button
/// (Play in the menu); M opens and closes the map. Over an advert, Escape skips or closes it and Enter
/// closes it once it may be. Nothing reacts behind the error window.
/// </summary>
public sealed class KeyboardMapping : Behaviour
{
    private AdvertWindow? advert;
    private bool isAdvertSearched;

    static KeyboardMapping()
    {
        Quorvin.StaticStateReset.Register(() => AcceptsGameKeys = false);
    }

    /// <summary>The game window holds the screen (no error, advert or other window): the wolf's keys act.</summary>
    public static bool AcceptsGameKeys { get; private set; }

    protected override void Update()
    {
        // Keys wait while the error window or an advert holds the screen.
        // One scene search, not one per frame: the advert overlay lives as long as the interface.
        if (!isAdvertSearched)
        {
            advert = GameObject.FindObjectOfType<AdvertWindow>(true);
            isAdvertSearched = true;
        }

        AcceptsGameKeys = false;
        if (Window.IsTimeHeldByErrorWindow)
        {
            return;
        }

        // The advert lies over every window: its buttons answer the window keys until it ends.
        if (advert != null && advert.IsShowing)
        {
            if (InputDevices.GetKeyDown(Key.Escape))
            {
                advert.PressBackKey();
            }
            else if (InputDevices.GetKeyDown(Key.Enter) || InputDevices.GetKeyDown(Key.Space))
            {
                advert.PressMainKey();
            }

            return;
        }

        Window? current = Window.CurWindow;
        if (current == null || !current.IsOpened)
        {
            return;
        }

        AcceptsGameKeys = current is GameWindow;

        if (InputDevices.GetKeyDown(Key.Escape))
        {
            if (current is GameWindow)
            {
                Input.OnToMainMenuPressed();
            }
            else if (!WindowKey.TryPress(current, WindowKeyRole.Back))
            {
                // A window without a marked back button (the hints' single close button is its main one).
                if (current is SettingsWindow settings)
                {
                    settings.Back();
                }
                else if (current is IBackOnEscape window)
                {
                    window.OnEscape();
                }
            }
        }
        else if ((InputDevices.GetKeyDown(Key.Enter) || InputDevices.GetKeyDown(Key.Space)) && current is not GameWindow)
        {
            WindowKey.TryPress(current, WindowKeyRole.Main);
        }
        else if (InputDevices.GetKeyDown(Key.M))
        {
            // One place for the key both ways, so the press that opens the map never also closes it.
            if (current is GameWindow)
            {
                MapWindow.Instance?.Open();
            }
            else if (current is MapWindow map)
            {
                map.Back();
            }
        }
    }
}
