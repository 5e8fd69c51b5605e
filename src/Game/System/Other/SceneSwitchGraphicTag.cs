using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Marks an object whose lights and renderers follow the active scene.</summary>
public sealed class SceneSwitchGraphicTag : Behaviour
{
}
