namespace Howlwood.Engine.Navigation;

/// <summary>A square block of cells with its own nodes and portals, rebuilt as a whole.</summary>
internal sealed class NavTile
{
    public const ushort NoNode = ushort.MaxValue;

    public NavTile(int index, int x0, int z0, int x1, int z1, int stride)
    {
        Index = index;
        X0 = x0;
        Z0 = z0;
        X1 = x1;
        Z1 = z1;
        Stride = stride;
        CellNodes = new ushort[stride * stride];
    }

    public int Index { get; }

    public int X0 { get; }

    public int Z0 { get; }

    public int X1 { get; }

    public int Z1 { get; }

    public int Stride { get; }

    public NavNode[] Nodes = new NavNode[4];

    public int NodeCount;

    public NavPortal[] Portals = new NavPortal[8];

    public int PortalCount;

    public NavSearchState[] Search = new NavSearchState[4];

    // The tile's areas as baked, row by row, kept only while carving has cut into the live ones.
    public byte[]? BaseAreas;

    // Local node index per cell, NoNode where blocked.
    public readonly ushort[] CellNodes;

    public ushort NodeAtCell(int x, int z) => CellNodes[((z - Z0) * Stride) + (x - X0)];

    /// <summary>
    /// Cuts the graph's arrays to what the tile holds (they grow by doubling while it is built;
    /// over the map's tiles the spare room came to about a quarter). A rebuild grows them again.
    /// </summary>
    public void TrimToSize()
    {
        // Never to nothing: the builders double a full array, and twice nothing is nothing.
        int nodes = Math.Max(1, NodeCount);
        if (Nodes.Length > nodes)
        {
            Array.Resize(ref Nodes, nodes);
        }

        if (Search.Length > nodes)
        {
            Array.Resize(ref Search, nodes);
        }

        int portals = Math.Max(1, PortalCount);
        if (Portals.Length > portals)
        {
            Array.Resize(ref Portals, portals);
        }
    }
}
