using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Marks the cheat panel of the game window.</summary>
public class GameWindowCheatsPanel : Singleton<GameWindowCheatsPanel>
{
    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
