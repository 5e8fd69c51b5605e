using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The main-menu window.</summary>
public class MenuWindow : WindowSingleton<MenuWindow>
{
    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }
}
