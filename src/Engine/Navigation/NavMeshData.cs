using System.Numerics;
using System.Runtime.CompilerServices;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of cells with an area (or blocked) and a surface height each,
/// cut into tiles whose walkable cells are merged into rectangles joined by shared edges, plus the
/// off-mesh links between them. Made by <see cref="NavMeshBuilder"/>; queried through
/// <see cref="NavMesh"/> once it is the active data.
/// </summary>
public sealed partial class NavMeshData
{
    internal const byte Blocked = 255;
    internal const int NodeBits = 16;
    internal const int NodeMask = (1 << NodeBits) - 1;

    internal readonly NavMeshBuildSettings BuildSettings;
    internal readonly float OriginX;
    internal readonly float OriginZ;
    internal readonly float CellSize;
    internal readonly float InverseCellSize;
    internal readonly int Width;
    internal readonly int Depth;
    internal readonly int TileSize;
    internal readonly int TilesX;
    internal readonly int TilesZ;

    // Surface height at each cell centre, row-major, in 16-bit steps of its tile's range (see HeightAt).
    internal readonly ushort[] HeightCodes;

    // Area of each cell as it is now, with carving applied; Blocked where not walkable. A carved tile keeps its baked areas itself.
    internal readonly byte[] Areas;
    internal readonly NavTile[] Tiles;
    internal readonly List<NavOffMeshLink> Links = new();

    // Footprints of the carving obstacles, cut from every tile rebuild.
    internal readonly List<NavFootprint> Carves = new();

    // Next off-mesh entry leaving the same node; entry = link index * 2 + (0 forward, 1 backward).
    internal int[] OffMeshNext = new int[8];

    private readonly float[] tileHeightBase;
    private readonly float[] tileHeightStep;
    private readonly List<int> rebuildNeighbours = new();
    private readonly bool[] isTileMarked;
    private int[] regionParent = new int[64];
    private int[] regionIds = new int[64];
    private int[] tileNodeBase;
    private int nextLinkId = 1;
    private NavQuery? query;

    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth)
    {
        BuildSettings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = settings.CellSize;
        InverseCellSize = 1f / settings.CellSize;
        Width = width;
        Depth = depth;
        TileSize = settings.TileSize;
        TilesX = (width + TileSize - 1) / TileSize;
        TilesZ = (depth + TileSize - 1) / TileSize;
        HeightCodes = new ushort[width * depth];
        Areas = new byte[width * depth];
        Tiles = new NavTile[TilesX * TilesZ];
        tileHeightBase = new float[Tiles.Length];
        tileHeightStep = new float[Tiles.Length];
        isTileMarked = new bool[Tiles.Length];
        tileNodeBase = new int[Tiles.Length];
        for (int tz = 0; tz < TilesZ; tz++)
        {
            for (int tx = 0; tx < TilesX; tx++)
            {
                int x0 = tx * TileSize;
                int z0 = tz * TileSize;
                Tiles[(tz * TilesX) + tx] = new NavTile(
                    (tz * TilesX) + tx, x0, z0, Math.Min(x0 + TileSize, width), Math.Min(z0 + TileSize, depth), TileSize);
            }
        }
    }

    /// <summary>The baked rectangle of the world (y spans the surface heights).</summary>
    public Bounds Bounds { get; internal set; }

    /// <summary>A copy of the settings the mesh was baked with.</summary>
    public NavMeshBuildSettings Settings => BuildSettings.Clone();

    /// <summary>Changes whenever part of the mesh is rebuilt or a link is added or removed.</summary>
    public int Version { get; private set; }

    public int TileCount => Tiles.Length;

    /// <summary>Bytes held by the cell grids: heights and areas of the whole mesh, and each tile's cell-to-node map.</summary>
    public long CellBytes
    {
        get
        {
            long total = (HeightCodes.Length * 2L) + Areas.Length;
            for (int i = 0; i < Tiles.Length; i++)
            {
                total += Tiles[i].CellNodeBytes + (Tiles[i].BaseAreas?.Length ?? 0);
            }

            return total;
        }
    }

    /// <summary>Bytes held by the graph: each tile's nodes, portals and search records, as allocated.</summary>
    public long GraphBytes
    {
        get
        {
            long total = 0;
            for (int i = 0; i < Tiles.Length; i++)
            {
                NavTile tile = Tiles[i];
                total += ((long)tile.Nodes.Length * Unsafe.SizeOf<NavNode>()) + ((long)tile.Portals.Length * Unsafe.SizeOf<NavPortal>()) + ((long)tile.Search.Length * Unsafe.SizeOf<NavSearchState>());
            }

            return total;
        }
    }

    /// <summary>Number of graph nodes (merged rectangles) over all tiles.</summary>
    public int NodeCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < Tiles.Length; i++)
            {
                count += Tiles[i].NodeCount;
            }

            return count;
        }
    }

    /// <summary>Number of separate connected parts of the mesh.</summary>
    public int RegionCount { get; private set; }

    public int LinkCount => Links.Count;

    internal NavQuery Query => query ??= new NavQuery(this);

    /// <summary>Adds an off-mesh link and returns its id for <see cref="RemoveLink"/>.</summary>
    public int AddLink(NavMeshLinkData link) => AddLink(link, false);

    public bool RemoveLink(int id)
    {
        for (int i = 0; i < Links.Count; i++)
        {
            if (Links[i].Id == id)
            {
                Links.RemoveAt(i);
                ResolveLinks();
                ComputeRegions();
                Version++;
                return true;
            }
        }

        return false;
    }

    /// <summary>The area of the mesh under a point (x and z), or -1 where it is blocked or outside.</summary>
    public int GetAreaAt(Vector3 position)
    {
        if (!TryCell(position.X, position.Z, out int x, out int z))
        {
            return -1;
        }

        byte area = Areas[(z * Width) + x];
        return area == Blocked ? -1 : area;
    }

    /// <summary>The surface height of the mesh at (x, z), filtered between cell centres.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp(((x - OriginX) * InverseCellSize) - 0.5f, 0f, Width - 1);
        float fz = Math.Clamp(((z - OriginZ) * InverseCellSize) - 0.5f, 0f, Depth - 1);
        int x0 = (int)fx;
        int z0 = (int)fz;
        int x1 = x0 + 1 < Width ? x0 + 1 : x0;
        int z1 = z0 + 1 < Depth ? z0 + 1 : z0;
        float tx = fx - x0;
        float tz = fz - z0;
        float a = HeightAt(x0, z0);
        float b = HeightAt(x1, z0);
        float c = HeightAt(x0, z1);
        float d = HeightAt(x1, z1);
        float bottom = a + ((b - a) * tx);
        float top = c + ((d - c) * tx);
        return bottom + ((top - bottom) * tz);
    }

    internal int AddLink(NavMeshLinkData link, bool isBaked)
    {
        int id = nextLinkId++;
        Links.Add(new NavOffMeshLink(id, link, isBaked));
        ResolveLinks();
        ComputeRegions();
        Version++;
        return id;
    }

    internal void AddBakedLinks(List<NavMeshLinkData> links)
    {
        for (int i = 0; i < links.Count; i++)
        {
            Links.Add(new NavOffMeshLink(nextLinkId++, links[i], true));
        }
    }

    /// <summary>Indices of the tiles that overlap a rectangle on xz.</summary>
    internal void CollectTiles(float minX, float minZ, float maxX, float maxZ, List<int> into)
    {
        if (maxX < OriginX || maxZ < OriginZ || minX > OriginX + (Width * CellSize) || minZ > OriginZ + (Depth * CellSize))
        {
            return;
        }

        int tx0 = TileCoordinate(minX - OriginX, TilesX);
        int tx1 = TileCoordinate(maxX - OriginX, TilesX);
        int tz0 = TileCoordinate(minZ - OriginZ, TilesZ);
        int tz1 = TileCoordinate(maxZ - OriginZ, TilesZ);
        for (int tz = tz0; tz <= tz1; tz++)
        {
            for (int tx = tx0; tx <= tx1; tx++)
            {
                int index = (tz * TilesX) + tx;
                if (!into.Contains(index))
                {
                    into.Add(index);
                }
            }
        }
    }

    /// <summary>Adds the tiles a footprint (grown by the agent radius) touches.</summary>
    internal void CollectFootprintTiles(in NavFootprint footprint, List<int> into)
    {
        float reach = BuildSettings.AgentRadius + CellSize;
        CollectTiles(
            footprint.X - footprint.BoundX - reach,
            footprint.Z - footprint.BoundZ - reach,
            footprint.X + footprint.BoundX + reach,
            footprint.Z + footprint.BoundZ + reach,
            into);
    }

    /// <summary>Drops every carving footprint and restores the tiles they cut.</summary>
    internal void ClearCarves()
    {
        if (Carves.Count == 0)
        {
            return;
        }

        var tiles = new List<int>();
        for (int i = 0; i < Carves.Count; i++)
        {
            CollectFootprintTiles(Carves[i], tiles);
        }

        Carves.Clear();
        RebuildTiles(tiles);
    }

    internal bool TryCell(float worldX, float worldZ, out int x, out int z)
    {
        float fx = (worldX - OriginX) * InverseCellSize;
        float fz = (worldZ - OriginZ) * InverseCellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth))
        {
            x = 0;
            z = 0;
            return false;
        }

        x = (int)fx;
        z = (int)fz;
        return true;
    }

    internal bool IsWalkable(int x, int z, int areaMask)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
        {
            return false;
        }

        byte area = Areas[(z * Width) + x];
        return area != Blocked && (areaMask & (1 << area)) != 0;
    }

    internal NavTile TileOfCell(int x, int z) => Tiles[((z / TileSize) * TilesX) + (x / TileSize)];

    /// <summary>The node covering a cell, or -1.</summary>
    internal int NodeRefAt(int x, int z)
    {
        NavTile tile = TileOfCell(x, z);
        ushort local = tile.NodeAtCell(x, z);
        return local == NavTile.NoNode ? -1 : (tile.Index << NodeBits) | local;
    }

    internal ref NavNode Node(int nodeRef) => ref Tiles[nodeRef >> NodeBits].Nodes[nodeRef & NodeMask];

    internal float CellToWorldX(int x) => OriginX + (x * CellSize);

    internal float CellToWorldZ(int z) => OriginZ + (z * CellSize);

    /// <summary>
    /// The point of the mesh (of an area in the mask) nearest to <paramref name="position"/> within
    /// <paramref name="radius"/>, and its node.
    /// </summary>
    internal bool FindNearest(Vector3 position, float radius, int areaMask, out Vector3 point, out int nodeRef)
    {
        point = position;
        nodeRef = -1;
        if (!(radius >= 0f) || areaMask == 0)
        {
            return false;
        }

        // Fast path: the cell right under the point.
        if (TryCell(position.X, position.Z, out int cx, out int cz) && IsWalkable(cx, cz, areaMask))
        {
            float y = SampleHeight(position.X, position.Z);
            if (MathF.Abs(y - position.Y) <= radius)
            {
                point = new Vector3(position.X, y, position.Z);
                nodeRef = NodeRefAt(cx, cz);
                if (MathF.Abs(y - position.Y) <= CellSize * 0.5f)
                {
                    return true;
                }
            }
        }

        float best = nodeRef >= 0 ? MathF.Abs(point.Y - position.Y) : radius;
        float bestSqr = best * best;
        float inset = MathF.Min(0.005f, CellSize * 0.1f);
        int tx0 = TileCoordinate(position.X - best - OriginX, TilesX);
        int tx1 = TileCoordinate(position.X + best - OriginX, TilesX);
        int tz0 = TileCoordinate(position.Z - best - OriginZ, TilesZ);
        int tz1 = TileCoordinate(position.Z + best - OriginZ, TilesZ);
        for (int tz = tz0; tz <= tz1; tz++)
        {
            for (int tx = tx0; tx <= tx1; tx++)
            {
                NavTile tile = Tiles[(tz * TilesX) + tx];
                if (SqrDistanceToRect(position.X, position.Z, tile.X0, tile.Z0, tile.X1, tile.Z1) > bestSqr)
                {
                    continue;
                }

                NavNode[] nodes = tile.Nodes;
                for (int n = 0; n < tile.NodeCount; n++)
                {
                    ref NavNode node = ref nodes[n];
                    if ((areaMask & (1 << node.Area)) == 0)
                    {
                        continue;
                    }

                    float minX = CellToWorldX(node.X0) + inset;
                    float maxX = CellToWorldX(node.X1) - inset;
                    float minZ = CellToWorldZ(node.Z0) + inset;
                    float maxZ = CellToWorldZ(node.Z1) - inset;
                    float px = Math.Clamp(position.X, minX, maxX);
                    float pz = Math.Clamp(position.Z, minZ, maxZ);
                    float dx = px - position.X;
                    float dz = pz - position.Z;
                    float flatSqr = (dx * dx) + (dz * dz);
                    if (flatSqr > bestSqr)
                    {
                        continue;
                    }

                    float py = SampleHeight(px, pz);
                    float dy = py - position.Y;
                    float sqr = flatSqr + (dy * dy);
                    if (sqr < bestSqr || (nodeRef < 0 && sqr <= bestSqr))
                    {
                        bestSqr = sqr;
                        point = new Vector3(px, py, pz);
                        nodeRef = (tile.Index << NodeBits) | n;
                    }
                }
            }
        }

        return nodeRef >= 0;
    }

    /// <summary>Squared xz distance from a point to a rectangle of cells.</summary>
    internal float SqrDistanceToRect(float px, float pz, int x0, int z0, int x1, int z1)
    {
        float dx = MathF.Max(MathF.Max(CellToWorldX(x0) - px, px - CellToWorldX(x1)), 0f);
        float dz = MathF.Max(MathF.Max(CellToWorldZ(z0) - pz, pz - CellToWorldZ(z1)), 0f);
        return (dx * dx) + (dz * dz);
    }

    internal int TileCoordinate(float offset, int tileCount)
    {
        int t = (int)MathF.Floor(offset * InverseCellSize / TileSize);
        return Math.Clamp(t, 0, tileCount - 1);
    }

    /// <summary>
    /// Redoes the given tiles from the baked cells with the carving footprints cut out, then the
    /// portals of those tiles and their neighbours, the links and the regions.
    /// </summary>
    internal void RebuildTiles(List<int> tiles)
    {
        ReadOnlySpan<NavFootprint> carves = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Carves);
        if (tiles.Count == 0)
        {
            return;
        }

        rebuildNeighbours.Clear();
        for (int i = 0; i < tiles.Count; i++)
        {
            NavTile tile = Tiles[tiles[i]];
            NavTileBuilder.ApplyCarving(this, tile, carves);
            NavTileBuilder.MergeTile(this, tile);
            MarkWithNeighbours(tile);
        }

        for (int i = 0; i < rebuildNeighbours.Count; i++)
        {
            NavTileBuilder.BuildPortals(this, Tiles[rebuildNeighbours[i]]);
            isTileMarked[rebuildNeighbours[i]] = false;
        }

        ResolveLinks();
        ComputeRegions();
        Version++;
    }

    internal void MarkBuilt() => Version++;

    /// <summary>Snaps every link to the current nodes and chains it into its end nodes.</summary>
    internal void ResolveLinks()
    {
        for (int t = 0; t < Tiles.Length; t++)
        {
            NavTile tile = Tiles[t];
            for (int n = 0; n < tile.NodeCount; n++)
            {
                tile.Nodes[n].OffMeshHead = -1;
            }
        }

        if (OffMeshNext.Length < Links.Count * 2)
        {
            OffMeshNext = new int[Math.Max(Links.Count * 2, OffMeshNext.Length * 2)];
        }

        for (int i = 0; i < Links.Count; i++)
        {
            NavOffMeshLink link = Links[i];
            float snap = link.Data.SnapRadius > 0f ? link.Data.SnapRadius : 1f;
            link.IsValid = FindNearest(link.Data.Start, snap, NavMesh.AllAreas, out link.StartPosition, out link.StartRef)
                && FindNearest(link.Data.End, snap, NavMesh.AllAreas, out link.EndPosition, out link.EndRef)
                && link.Data.Area >= 0 && link.Data.Area < 32;
            link.Length = Vector3.Distance(link.StartPosition, link.EndPosition);
            if (!link.IsValid)
            {
                continue;
            }

            ref NavNode start = ref Node(link.StartRef);
            OffMeshNext[i * 2] = start.OffMeshHead;
            start.OffMeshHead = i * 2;
            if (link.Data.IsBidirectional)
            {
                ref NavNode end = ref Node(link.EndRef);
                OffMeshNext[(i * 2) + 1] = end.OffMeshHead;
                end.OffMeshHead = (i * 2) + 1;
            }
        }
    }

    /// <summary>Numbers the connected parts of the graph (links count as connections both ways).</summary>
    internal void ComputeRegions()
    {
        int total = 0;
        for (int t = 0; t < Tiles.Length; t++)
        {
            tileNodeBase[t] = total;
            total += Tiles[t].NodeCount;
        }

        if (regionParent.Length < total)
        {
            regionParent = new int[Math.Max(total, regionParent.Length * 2)];
            regionIds = new int[regionParent.Length];
        }

        for (int i = 0; i < total; i++)
        {
            regionParent[i] = i;
            regionIds[i] = -1;
        }

        for (int t = 0; t < Tiles.Length; t++)
        {
            NavTile tile = Tiles[t];
            int baseIndex = tileNodeBase[t];
            for (int n = 0; n < tile.NodeCount; n++)
            {
                ref NavNode node = ref tile.Nodes[n];
                for (int p = node.PortalStart; p < node.PortalStart + node.PortalCount; p++)
                {
                    Union(baseIndex + n, GlobalIndex(tile.Portals[p].Target));
                }
            }
        }

        for (int i = 0; i < Links.Count; i++)
        {
            NavOffMeshLink link = Links[i];
            if (link.IsValid)
            {
                Union(GlobalIndex(link.StartRef), GlobalIndex(link.EndRef));
            }
        }

        int regions = 0;
        for (int t = 0; t < Tiles.Length; t++)
        {
            NavTile tile = Tiles[t];
            int baseIndex = tileNodeBase[t];
            for (int n = 0; n < tile.NodeCount; n++)
            {
                int root = FindRoot(baseIndex + n);
                if (regionIds[root] < 0)
                {
                    regionIds[root] = regions++;
                }

                tile.Nodes[n].Region = regionIds[root];
            }
        }

        RegionCount = regions;
    }

    private int GlobalIndex(int nodeRef) => tileNodeBase[nodeRef >> NodeBits] + (nodeRef & NodeMask);

    private int FindRoot(int i)
    {
        int root = i;
        while (regionParent[root] != root)
        {
            root = regionParent[root];
        }

        while (regionParent[i] != root)
        {
            int next = regionParent[i];
            regionParent[i] = root;
            i = next;
        }

        return root;
    }

    private void Union(int a, int b)
    {
        int ra = FindRoot(a);
        int rb = FindRoot(b);
        if (ra == rb)
        {
            return;
        }

        if (ra < rb)
        {
            regionParent[rb] = ra;
        }
        else
        {
            regionParent[ra] = rb;
        }
    }

    private void MarkWithNeighbours(NavTile tile)
    {
        int tx = tile.Index % TilesX;
        int tz = tile.Index / TilesX;
        Mark(tx, tz);
        Mark(tx - 1, tz);
        Mark(tx + 1, tz);
        Mark(tx, tz - 1);
        Mark(tx, tz + 1);
    }

    private void Mark(int tx, int tz)
    {
        if (tx < 0 || tz < 0 || tx >= TilesX || tz >= TilesZ)
        {
            return;
        }

        int index = (tz * TilesX) + tx;
        if (!isTileMarked[index])
        {
            isTileMarked[index] = true;
            rebuildNeighbours.Add(index);
        }
    }
}
