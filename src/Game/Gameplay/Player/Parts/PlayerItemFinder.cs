using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Finds the items the wolf can pick up; the item search comes with the finders.</summary>
public class PlayerItemFinder : Behaviour
{
    /// <summary>The nearest item the wolf may pick up now, or null.</summary>
    public virtual Item? GetNearestPickableItem() => null;
}
