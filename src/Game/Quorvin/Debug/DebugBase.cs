using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Base of the debug markers; they have no run-time behaviour, only editing tools draw them.</summary>
public abstract class DebugBase : Behaviour
{
}
