using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Finds food for the wolf and its pack; the food search comes with the finders.</summary>
public class PlayerFoodFinder : Behaviour
{
    /// <summary>The nearest food free, uneaten and near enough for the wolf, or null.</summary>
    public virtual IFood? GetNearestFoodForPlayer() => null;
}
