using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Health, life state, injury and death of an actor. Placeholder until the combat core lands.</summary>
public abstract class DamageTaker : Behaviour
{
}
