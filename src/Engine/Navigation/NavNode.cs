namespace Howlwood.Engine.Navigation;

/// <summary>A rectangle of walkable cells of one area: a node of the search graph.</summary>
internal struct NavNode
{
    // Cell range, absolute grid coordinates, ends exclusive.
    public int X0;
    public int Z0;
    public int X1;
    public int Z1;
    public int Area;
    public int Region;
    public int PortalStart;
    public int PortalCount;

    // First off-mesh entry leaving this node, or -1.
    public int OffMeshHead;
}
