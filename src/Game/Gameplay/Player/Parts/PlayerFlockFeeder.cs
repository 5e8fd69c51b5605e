using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Feeds the wolf's pack. Until pack feeding is built there is nobody to feed.</summary>
public class PlayerFlockFeeder : Behaviour
{
    static PlayerFlockFeeder()
    {
        StaticStateReset.Register(() => Fed = null);
    }

    /// <summary>Raised when a pack member finished eating a food.</summary>
    public static event Action<IFood>? Fed;

    /// <summary>A pack member wants food that lies near.</summary>
    public virtual bool CanFeedFlock => false;

    public virtual void FeedFlock()
    {
    }

    protected static void RaiseFed(IFood food) => Fed?.Invoke(food);
}
