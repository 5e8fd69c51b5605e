using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Writes the wolf's animator parameters from its state.</summary>
public class PlayerAnimator : Behaviour
{
}
