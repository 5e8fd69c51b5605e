using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The surface kinds under the wolf and what they do to its movement.</summary>
public class PlayerSurfaceTagsAnalyzer : Behaviour
{
}
