using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The wolf's ground contact and jump reach probes.</summary>
public class PlayerCollider : Behaviour
{
}
