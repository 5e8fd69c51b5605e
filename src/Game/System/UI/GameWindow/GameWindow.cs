using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The in-game window over the world; the game runs while it is open.</summary>
public class GameWindow : WindowSingleton<GameWindow>
{
    public GameWindow()
    {
        _pauseTimeWhileOpen = false;
    }

    /// <summary>Bound to the menu button: back to the main menu.</summary>
    public void ToMainMenu() => Input.OnToMainMenuPressed();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
