using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Switches the wolf's navigation obstacle and its carving.</summary>
public class PlayerObstacleController : Behaviour
{
}
