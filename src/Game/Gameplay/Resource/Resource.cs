using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A resource lying in the world, which the player picks up.</summary>
public class Resource : Behaviour
{
}
