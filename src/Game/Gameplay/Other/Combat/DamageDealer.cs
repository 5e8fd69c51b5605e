using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The attacking side of an actor. Placeholder until the combat core lands.</summary>
public abstract class DamageDealer : Behaviour
{
}
