using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The revive offered once the wolf lies injured.</summary>
public class PlayerSecondBreath : Behaviour
{
}
