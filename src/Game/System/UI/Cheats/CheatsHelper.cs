using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Marks an object that holds cheat controls; it has no behaviour.</summary>
public class CheatsHelper : Behaviour
{
}
