using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A hungry ally on the map with the food it asks for.</summary>
public class AllyMapIcon : MapIconGuideIds
{
    public Image? allyIcon;
    public Image? demandIcon;
}
