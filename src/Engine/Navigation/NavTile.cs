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
        narrowNodes = new byte[stride * stride];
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

    // Local node index per cell (row by row of the stride), NoNode where blocked: a byte a cell
    // while the tile's nodes fit in one, as nearly all do (on a large map the cell maps weigh as
    // much as the heights), two bytes from the first rebuild that needs more.
    private const byte NarrowNoNode = byte.MaxValue;
    private readonly byte[] narrowNodes;
    private ushort[]? wideNodes;

    /// <summary>Bytes of the cell-to-node map.</summary>
    public long CellNodeBytes => wideNodes != null ? wideNodes.Length * 2L : narrowNodes.Length;

    public ushort NodeAtCell(int x, int z) => CellNode(((z - Z0) * Stride) + (x - X0));

    /// <summary>The local node of a cell by its index in the tile (row by row of the stride), or NoNode.</summary>
    public ushort CellNode(int index)
    {
        if (wideNodes != null)
        {
            return wideNodes[index];
        }

        byte node = narrowNodes[index];
        return node == NarrowNoNode ? NoNode : node;
    }

    /// <summary>Marks every cell as in no node, before the tile's nodes are made again.</summary>
    public void ClearCellNodes()
    {
        if (wideNodes != null)
        {
            Array.Fill(wideNodes, NoNode);
        }
        else
        {
            Array.Fill(narrowNodes, NarrowNoNode);
        }
    }

    /// <summary>Puts <paramref name="count"/> cells from <paramref name="start"/> into local node <paramref name="node"/>.</summary>
    public void SetCellNodes(int start, int count, ushort node)
    {
        if (wideNodes == null && node >= NarrowNoNode)
        {
            Widen();
        }

        if (wideNodes != null)
        {
            Array.Fill(wideNodes, node, start, count);
        }
        else
        {
            Array.Fill(narrowNodes, (byte)node, start, count);
        }
    }

    private void Widen()
    {
        wideNodes = new ushort[narrowNodes.Length];
        for (int i = 0; i < narrowNodes.Length; i++)
        {
            wideNodes[i] = narrowNodes[i] == NarrowNoNode ? NoNode : narrowNodes[i];
        }
    }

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
