namespace Howlwood.Engine.Navigation;

/// <summary>Footprint of an obstacle: an upright capsule (a cylinder for the mesh) or a box turned about y.</summary>
public enum NavMeshObstacleShape
{
    Capsule,
    Box,
}
