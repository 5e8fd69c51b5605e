using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Hands pack members their follow points around the wolf.</summary>
public class PlayerFollowerPositionDistributor : Behaviour
{
}
