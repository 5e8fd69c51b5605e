namespace Howlwood.Engine.Navigation;

/// <summary>Footprint of an area volume on the ground plane.</summary>
public enum NavMeshAreaShape
{
    Circle,
    Box,
    Polygon,
}
