using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Placement aid for navigation links; no effect at run time.</summary>
public sealed class NavMeshLinkPlacer : Behaviour
{
    public int layerMask = -1;
}
