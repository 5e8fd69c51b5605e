using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The game window's map button.</summary>
public class MapButton : Behaviour
{
    public void OpenMap() => MapWindow.Instance?.Open();
}
