/*
 * Rebuilds one tile's share of the navigation graph from the mesh's cell areas. ApplyCarving first
 * brings the live areas up to date, MergeTile then covers the open cells with rectangles that
 * become nodes, and BuildPortals turns the node borders into portals, so the calls belong in that
 * order. Portals look across the tile's border and therefore depend on the neighbouring tiles'
 * nodes as well. The results are kept in the tile and the mesh data.
 */
namespace Howlwood.Engine.Navigation;

/// <summary>Turns a tile's cells into graph nodes (merged rectangles) and its nodes' shared edges into portals.</summary>
internal static class NavTileBuilder
{
    /// <summary>
    /// Resets the tile's cells to the bake and cuts the carving footprints out of them. A tile keeps
    /// a copy of its baked areas only while something is carved out of it.
    /// </summary>
    public static void ApplyCarving(NavMeshData data, NavTile tile, ReadOnlySpan<NavFootprint> carves)
    {
        int width = data.Width;
        int tileWidth = tile.X1 - tile.X0;
        // Undoing the previous carving first means a footprint that moved or went away leaves no
        // hole. The saved copy overrides the live cells, so it must match the tile's latest bake.
        if (tile.BaseAreas != null)
        {
            for (int z = tile.Z0; z < tile.Z1; z++)
            {
                Array.Copy(tile.BaseAreas, (z - tile.Z0) * tileWidth, data.Areas, (z * width) + tile.X0, tileWidth);
            }
        }

        if (!OverlapsAny(data, tile, carves))
        {
            tile.BaseAreas = null;
            return;
        }

        // Without a copy the live cells are still uncarved, and this is the last moment to save
        // them.
        if (tile.BaseAreas == null)
        {
            tile.BaseAreas = new byte[tileWidth * (tile.Z1 - tile.Z0)];
            for (int z = tile.Z0; z < tile.Z1; z++)
            {
                Array.Copy(data.Areas, (z * width) + tile.X0, tile.BaseAreas, (z - tile.Z0) * tileWidth, tileWidth);
            }
        }

        NavMeshBuildSettings settings = data.BuildSettings;
        for (int i = 0; i < carves.Length; i++)
        {
            // The target is the whole mesh's array, hence the zero array origin and the mesh width
            // as stride; the tile's bounds confine the cut.
            NavRasterizer.BlockFootprint(
                data.Areas,
                null,
                data,
                width,
                0,
                0,
                data.OriginX,
                data.OriginZ,
                data.CellSize,
                tile.X0,
                tile.Z0,
                tile.X1,
                tile.Z1,
                carves[i],
                settings);
        }
    }

    /// <summary>Copies the tile's areas as baked (not carved) into <paramref name="into"/>, laid out like the whole mesh's.</summary>
    public static void CopyBakedAreas(NavMeshData data, NavTile tile, Span<byte> into)
    {
        // The destination must span the whole mesh layout up to this tile's last cell, though only
        // the tile's own cells are written.
        int width = data.Width;
        int tileWidth = tile.X1 - tile.X0;
        for (int z = tile.Z0; z < tile.Z1; z++)
        {
            ReadOnlySpan<byte> row = tile.BaseAreas != null
                ? tile.BaseAreas.AsSpan((z - tile.Z0) * tileWidth, tileWidth)
                : data.Areas.AsSpan((z * width) + tile.X0, tileWidth);
            row.CopyTo(into.Slice((z * width) + tile.X0, tileWidth));
        }
    }

    // Whether a footprint, grown by the agent radius, reaches the tile at all.
    private static bool OverlapsAny(NavMeshData data, NavTile tile, ReadOnlySpan<NavFootprint> carves)
    {
        if (carves.IsEmpty)
        {
            return false;
        }

        float cs = data.CellSize;
        // The extra cell errs towards reporting an overlap: a false hit costs a copy of the areas,
        // while a miss would lose a carve.
        float reach = data.BuildSettings.AgentRadius + cs;
        float minX = data.OriginX + (tile.X0 * cs) - reach;
        float minZ = data.OriginZ + (tile.Z0 * cs) - reach;
        float maxX = data.OriginX + (tile.X1 * cs) + reach;
        float maxZ = data.OriginZ + (tile.Z1 * cs) + reach;
        for (int i = 0; i < carves.Length; i++)
        {
            if (carves[i].OverlapsRect(minX, minZ, maxX, maxZ))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Greedy rectangles: widest run of one area first, then grown down while whole rows match.</summary>
    public static void MergeTile(NavMeshData data, NavTile tile)
    {
        byte[] areas = data.Areas;
        int stride = tile.Stride;
        int width = tile.X1 - tile.X0;
        int depth = tile.Z1 - tile.Z0;
        // The cell map doubles as the record of cells already taken, so it must start empty.
        tile.ClearCellNodes();
        int count = 0;
        for (int lz = 0; lz < depth; lz++)
        {
            int row = ((tile.Z0 + lz) * data.Width) + tile.X0;
            for (int lx = 0; lx < width; lx++)
            {
                if (tile.CellNode((lz * stride) + lx) != NavTile.NoNode)
                {
                    continue;
                }

                byte area = areas[row + lx];
                if (area == NavMeshData.Blocked)
                {
                    continue;
                }

                // In a 3 by 2 tile of one area with cell (2, 1) blocked, the first run takes the
                // three cells of row 0 and cannot grow down; the scan then makes a second node
                // from the two free cells of row 1.
                int ex = lx + 1;
                while (ex < width && areas[row + ex] == area && tile.CellNode((lz * stride) + ex) == NavTile.NoNode)
                {
                    ex++;
                }

                int ez = lz + 1;
                while (ez < depth && RowMatches(areas, data.Width, stride, tile, ez, lx, ex, area))
                {
                    ez++;
                }

                // Local ids follow the scan order and must stay below NavTile.NoNode, which marks
                // a cell without a node.
                ushort id = (ushort)count;
                for (int z = lz; z < ez; z++)
                {
                    tile.SetCellNodes((z * stride) + lx, ex - lx, id);
                }

                // Doubling needs a length of at least one, which TrimToSize preserves.
                if (count == tile.Nodes.Length)
                {
                    Array.Resize(ref tile.Nodes, count * 2);
                }

                tile.Nodes[count] = new NavNode
                {
                    X0 = tile.X0 + lx,
                    Z0 = tile.Z0 + lz,
                    X1 = tile.X0 + ex,
                    Z1 = tile.Z0 + ez,
                    Area = area,
                    OffMeshHead = -1,
                };
                count++;
            }
        }

        tile.NodeCount = count;
        // Growing replaces the array without copying, so earlier search records are dropped.
        if (tile.Search.Length < count)
        {
            tile.Search = new NavSearchState[Math.Max(count, tile.Search.Length * 2)];
        }
    }

    /// <summary>Finds, for every node, the runs of neighbouring nodes along its four sides.</summary>
    public static void BuildPortals(NavMeshData data, NavTile tile)
    {
        int count = 0;
        for (int n = 0; n < tile.NodeCount; n++)
        {
            ref NavNode node = ref tile.Nodes[n];
            // A node's portals form one unbroken stretch, so its four sides are added before the
            // next node starts. X1 and Z1 are exclusive and already name the first cells outside,
            // whereas the low sides need X0 - 1 and Z0 - 1.
            node.PortalStart = count;
            if (node.X1 < data.Width)
            {
                count = AddSideRuns(data, tile, count, node.X1, node.Z0, node.Z1, true, 0, data.CellToWorldX(node.X1));
            }

            if (node.X0 > 0)
            {
                count = AddSideRuns(data, tile, count, node.X0 - 1, node.Z0, node.Z1, true, 1, data.CellToWorldX(node.X0));
            }

            if (node.Z1 < data.Depth)
            {
                count = AddSideRuns(data, tile, count, node.Z1, node.X0, node.X1, false, 2, data.CellToWorldZ(node.Z1));
            }

            if (node.Z0 > 0)
            {
                count = AddSideRuns(data, tile, count, node.Z0 - 1, node.X0, node.X1, false, 3, data.CellToWorldZ(node.Z0));
            }

            tile.Nodes[n].PortalCount = count - tile.Nodes[n].PortalStart;
        }

        tile.PortalCount = count;
    }

    private static bool RowMatches(byte[] areas, int gridWidth, int stride, NavTile tile, int lz, int lx0, int lx1, byte area)
    {
        // Areas are indexed by the mesh's row length and the cell map by the tile's stride, so the
        // two need separate offsets.
        int row = ((tile.Z0 + lz) * gridWidth) + tile.X0;
        for (int lx = lx0; lx < lx1; lx++)
        {
            if (areas[row + lx] != area || tile.CellNode((lz * stride) + lx) != NavTile.NoNode)
            {
                return false;
            }
        }

        return true;
    }

    // Walks the line of cells just outside one side of a node and emits one portal per run of the same neighbour.
    private static int AddSideRuns(NavMeshData data, NavTile tile, int count, int fixedCell, int from, int to, bool isVerticalSide, int side, float edge)
    {
        int runTarget = -1;
        int runStart = from;
        // The extra step at i == to has target -1 and closes the last run. For cells 4 to 7 with
        // targets 7, 7, -1, 9, a portal to 7 spans 4 to 6 and one to 9 spans 7 to 8; the negative
        // run emits nothing.
        for (int i = from; i <= to; i++)
        {
            int target = -1;
            if (i < to)
            {
                target = isVerticalSide ? data.NodeRefAt(fixedCell, i) : data.NodeRefAt(i, fixedCell);
            }

            if (target == runTarget)
            {
                continue;
            }

            if (runTarget >= 0)
            {
                // The array has to grow before the ref below is taken, since a resize moves the
                // portals to a new array.
                if (count == tile.Portals.Length)
                {
                    Array.Resize(ref tile.Portals, count * 2);
                }

                ref NavPortal portal = ref tile.Portals[count++];
                portal.Target = runTarget;
                portal.Side = side;
                if (isVerticalSide)
                {
                    portal.Ax = edge;
                    portal.Bx = edge;
                    portal.Az = data.CellToWorldZ(runStart);
                    portal.Bz = data.CellToWorldZ(i);
                }
                else
                {
                    portal.Az = edge;
                    portal.Bz = edge;
                    portal.Ax = data.CellToWorldX(runStart);
                    portal.Bx = data.CellToWorldX(i);
                }
            }

            runTarget = target;
            runStart = i;
        }

        return count;
    }
}
