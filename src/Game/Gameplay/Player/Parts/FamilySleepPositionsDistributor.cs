using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Hands family members their sleep points around the wolf.</summary>
public class FamilySleepPositionsDistributor : Behaviour
{
}
