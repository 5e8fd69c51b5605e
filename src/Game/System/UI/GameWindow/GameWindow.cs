using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The in-game window.</summary>
public class GameWindow : WindowSingleton<GameWindow>
{
    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
