using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The map picture's click receiver: the development teleport.</summary>
public class MapImage : Behaviour, IPointerClickHandler
{
    public MapWindow? window;

    public void OnPointerClick(PointerEventData eventData) => window?.Teleport(eventData.Position);
}
