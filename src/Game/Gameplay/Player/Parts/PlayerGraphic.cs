using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The wolf's visible model: places and turns it towards the movement's rotation.</summary>
public class PlayerGraphic : Behaviour
{
}
