using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The camera that follows the player.</summary>
public class PlayerCamera : Behaviour
{
}
