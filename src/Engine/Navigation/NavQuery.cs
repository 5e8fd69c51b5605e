using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Searches over one mesh: A* through the rectangles, string pulling for the corners, ray casts
/// and edge searches over the cells. Keeps its working buffers so queries allocate nothing once
/// they have grown.
/// </summary>
internal sealed class NavQuery
{
    private readonly NavMeshData data;
    private int stamp;
    private int[] heap = new int[256];
    private int heapCount;
    private int[] corridor = new int[128];
    private int[] corridorVia = new int[128];
    private float[] leftX = new float[128];
    private float[] leftZ = new float[128];
    private float[] rightX = new float[128];
    private float[] rightZ = new float[128];
    private int portalCount;
    private int corridorLength;

    public NavQuery(NavMeshData data)
    {
        this.data = data;
    }

    /// <summary>Nodes expanded by the last search (tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>How far from the mesh the ends of a path or a cast may lie.</summary>
    public float SnapRadius => MathF.Max(data.BuildSettings.AgentHeight, data.CellSize * 4f);

    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (!data.FindNearest(position, maxDistance, areaMask, out Vector3 point, out int nodeRef))
        {
            hit = default;
            return false;
        }

        hit = new NavMeshHit
        {
            Position = point,
            Normal = NormalAt(point.X, point.Z),
            Distance = Vector3.Distance(position, point),
            Mask = 1 << data.Node(nodeRef).Area,
            Hit = true,
        };
        return true;
    }

    public Vector3 NormalAt(float x, float z)
    {
        float h = data.CellSize * 0.5f;
        float dx = (data.SampleHeight(x + h, z) - data.SampleHeight(x - h, z)) / (2f * h);
        float dz = (data.SampleHeight(x, z + h) - data.SampleHeight(x, z - h)) / (2f * h);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Fills <paramref name="path"/> and returns whether it has corners.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, float[] costs, int nodeBudget, NavMeshPath path)
    {
        path.Reset(NavMeshPathStatus.Invalid);
        LastExpanded = 0;
        float snap = SnapRadius;
        if (!data.FindNearest(from, snap, areaMask, out Vector3 start, out int startRef)
            || !data.FindNearest(to, snap, areaMask, out Vector3 goal, out int goalRef))
        {
            return false;
        }

        bool isPartial = false;
        int startRegion = data.Node(startRef).Region;
        if (data.Node(goalRef).Region != startRegion)
        {
            goalRef = NearestInRegion(goal, startRegion, areaMask, out goal);
            isPartial = true;
        }

        if (startRef == goalRef)
        {
            corridor[0] = startRef;
            corridorVia[0] = -1;
            corridorLength = 1;
        }
        else
        {
            int endRef = Search(startRef, start, goalRef, goal, areaMask, costs, nodeBudget);
            if (endRef != goalRef)
            {
                isPartial = true;
                goal = ClampToNode(endRef, goal);
            }

            BuildCorridor(endRef);
        }

        path.Status = isPartial ? NavMeshPathStatus.Partial : NavMeshPathStatus.Complete;
        StringPull(start, goal, path);
        Smooth(path, areaMask, costs);

        return path.CornerCount > 0;
    }

    /// <summary>Walks the cells from a point toward another; true with the hit when the mesh ends first.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask)
    {
        if (!data.FindNearest(from, SnapRadius, areaMask, out Vector3 start, out _))
        {
            hit = new NavMeshHit { Position = from, Hit = true };
            return true;
        }

        float t = CastCells(start.X, start.Z, to.X - start.X, to.Z - start.Z, areaMask, out Vector3 normal);
        if (t <= 1f)
        {
            float px = start.X + ((to.X - start.X) * t);
            float pz = start.Z + ((to.Z - start.Z) * t);
            var point = new Vector3(px, data.SampleHeight(px, pz), pz);
            hit = new NavMeshHit
            {
                Position = point,
                Normal = normal,
                Distance = Vector3.Distance(start, point),
                Mask = MaskAt(start),
                Hit = true,
            };
            return true;
        }

        var end = new Vector3(to.X, data.SampleHeight(to.X, to.Z), to.Z);
        hit = new NavMeshHit
        {
            Position = end,
            Normal = NormalAt(end.X, end.Z),
            Distance = Vector3.Distance(start, end),
            Mask = MaskAt(end),
            Hit = false,
        };
        return false;
    }

    /// <summary>
    /// Moves a point over the mesh by (dx, dz): it stops at the first blocked cell and slides along
    /// that boundary with what is left of the move.
    /// </summary>
    public Vector3 MoveAlongSurface(Vector3 start, float dx, float dz, int areaMask)
    {
        const float BackOff = 1e-3f;
        float x = start.X;
        float z = start.Z;
        for (int pass = 0; pass < 2; pass++)
        {
            if (dx == 0f && dz == 0f)
            {
                break;
            }

            float t = CastCells(x, z, dx, dz, areaMask, out Vector3 normal);
            if (t > 1f)
            {
                x += dx;
                z += dz;
                break;
            }

            x += (dx * t) + (normal.X * BackOff);
            z += (dz * t) + (normal.Z * BackOff);
            float rest = 1f - t;

            // Keep only the part of the move along the boundary.
            dx = normal.X != 0f ? 0f : dx * rest;
            dz = normal.Z != 0f ? 0f : dz * rest;
        }

        return new Vector3(x, data.SampleHeight(x, z), z);
    }

    /// <summary>
    /// Walks the cells from (sx, sz) along (dx, dz) and returns the fraction of the move at which
    /// the first blocked cell is entered, or more than 1 when there is none; the normal faces back.
    /// </summary>
    public float CastCells(float sx, float sz, float dx, float dz, int areaMask, out Vector3 normal)
    {
        float inverse = data.InverseCellSize;
        float fx = (sx - data.OriginX) * inverse;
        float fz = (sz - data.OriginZ) * inverse;
        float cdx = dx * inverse;
        float cdz = dz * inverse;
        int x = (int)MathF.Floor(fx);
        int z = (int)MathF.Floor(fz);
        int stepX = cdx > 0f ? 1 : -1;
        int stepZ = cdz > 0f ? 1 : -1;
        float deltaX = cdx != 0f ? MathF.Abs(1f / cdx) : float.PositiveInfinity;
        float deltaZ = cdz != 0f ? MathF.Abs(1f / cdz) : float.PositiveInfinity;
        float maxX = cdx != 0f ? (cdx > 0f ? (x + 1 - fx) : (fx - x)) * deltaX : float.PositiveInfinity;
        float maxZ = cdz != 0f ? (cdz > 0f ? (z + 1 - fz) : (fz - z)) * deltaZ : float.PositiveInfinity;
        while (true)
        {
            float t;
            bool isBlocked;
            if (maxX < maxZ)
            {
                t = maxX;
                if (t > 1f)
                {
                    break;
                }

                x += stepX;
                maxX += deltaX;
                normal = new Vector3(-stepX, 0f, 0f);
                isBlocked = !data.IsWalkable(x, z, areaMask);
            }
            else if (maxZ < maxX)
            {
                t = maxZ;
                if (t > 1f)
                {
                    break;
                }

                z += stepZ;
                maxZ += deltaZ;
                normal = new Vector3(0f, 0f, -stepZ);
                isBlocked = !data.IsWalkable(x, z, areaMask);
            }
            else
            {
                t = maxX;
                if (t > 1f)
                {
                    break;
                }

                // Through a corner: both side cells must be open too.
                bool isSideXOpen = data.IsWalkable(x + stepX, z, areaMask);
                bool isSideZOpen = data.IsWalkable(x, z + stepZ, areaMask);
                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
                normal = new Vector3(isSideXOpen ? 0f : -stepX, 0f, isSideZOpen ? 0f : -stepZ);
                isBlocked = !isSideXOpen || !isSideZOpen || !data.IsWalkable(x, z, areaMask);
                if (isBlocked && normal == Vector3.Zero)
                {
                    normal = new Vector3(-stepX, 0f, -stepZ);
                }
            }

            if (isBlocked)
            {
                if (normal.X != 0f && normal.Z != 0f)
                {
                    normal = Vector3.Normalize(normal);
                }

                return t;
            }
        }

        normal = Vector3.Zero;
        return float.PositiveInfinity;
    }

    /// <summary>The nearest boundary of the mesh (for the mask) to a point on it.</summary>
    public bool FindClosestEdge(Vector3 position, out NavMeshHit hit, int areaMask)
    {
        if (!data.FindNearest(position, SnapRadius, areaMask, out Vector3 start, out _))
        {
            hit = default;
            return false;
        }

        float cs = data.CellSize;
        int cx = (int)MathF.Floor((start.X - data.OriginX) * data.InverseCellSize);
        int cz = (int)MathF.Floor((start.Z - data.OriginZ) * data.InverseCellSize);
        float best = float.PositiveInfinity;
        float bestX = start.X;
        float bestZ = start.Z;
        int limit = Math.Max(data.Width, data.Depth) + 1;
        for (int k = 1; k <= limit && (k - 1) * cs <= best; k++)
        {
            for (int i = -k; i <= k; i++)
            {
                TestEdgeCell(cx + i, cz - k, start, areaMask, ref best, ref bestX, ref bestZ);
                TestEdgeCell(cx + i, cz + k, start, areaMask, ref best, ref bestX, ref bestZ);
                if (i > -k && i < k)
                {
                    TestEdgeCell(cx - k, cz + i, start, areaMask, ref best, ref bestX, ref bestZ);
                    TestEdgeCell(cx + k, cz + i, start, areaMask, ref best, ref bestX, ref bestZ);
                }
            }
        }

        Vector3 normal = best > 1e-6f
            ? Vector3.Normalize(new Vector3(start.X - bestX, 0f, start.Z - bestZ))
            : Vector3.Zero;
        hit = new NavMeshHit
        {
            Position = new Vector3(bestX, data.SampleHeight(bestX, bestZ), bestZ),
            Normal = normal,
            Distance = best,
            Mask = MaskAt(start),
            Hit = true,
        };
        return true;
    }

    private void TestEdgeCell(int x, int z, Vector3 from, int areaMask, ref float best, ref float bestX, ref float bestZ)
    {
        if (data.IsWalkable(x, z, areaMask))
        {
            return;
        }

        float minX = data.CellToWorldX(x);
        float minZ = data.CellToWorldZ(z);
        float px = Math.Clamp(from.X, minX, minX + data.CellSize);
        float pz = Math.Clamp(from.Z, minZ, minZ + data.CellSize);
        float distance = MathF.Sqrt(((px - from.X) * (px - from.X)) + ((pz - from.Z) * (pz - from.Z)));
        if (distance < best)
        {
            best = distance;
            bestX = px;
            bestZ = pz;
        }
    }

    private int MaskAt(Vector3 point)
    {
        int area = data.GetAreaAt(point);
        return area < 0 ? 0 : 1 << area;
    }

    private ref NavSearchState State(int nodeRef) => ref data.Tiles[nodeRef >> NavMeshData.NodeBits].Search[nodeRef & NavMeshData.NodeMask];

    private int Search(int startRef, Vector3 start, int goalRef, Vector3 goal, int areaMask, float[] costs, int nodeBudget)
    {
        stamp++;
        heapCount = 0;
        float heuristicScale = float.PositiveInfinity;
        for (int a = 0; a < 32; a++)
        {
            if ((areaMask & (1 << a)) != 0)
            {
                heuristicScale = MathF.Min(heuristicScale, costs[a]);
            }
        }

        if (!float.IsFinite(heuristicScale) || heuristicScale < 0f)
        {
            heuristicScale = 0f;
        }

        float weight = NavMesh.HeuristicWeight;
        heuristicScale *= weight >= 1f && float.IsFinite(weight) ? weight : 1f;

        ref NavSearchState first = ref State(startRef);
        first.Stamp = stamp;
        first.G = 0f;
        first.F = Distance(start.X, start.Z, goal.X, goal.Z) * heuristicScale;
        first.Px = start.X;
        first.Pz = start.Z;
        first.Parent = -1;
        first.Via = -1;
        first.IsClosed = false;
        Push(startRef);

        int bestRef = startRef;
        float bestDistance = float.PositiveInfinity;
        float bestG = 0f;
        int expanded = 0;
        NavTile[] tiles = data.Tiles;
        while (heapCount > 0)
        {
            int current = Pop();
            ref NavSearchState state = ref State(current);
            state.IsClosed = true;
            if (current == goalRef)
            {
                LastExpanded = expanded;
                return goalRef;
            }

            ref NavNode node = ref data.Node(current);
            float toGoal = data.SqrDistanceToRect(goal.X, goal.Z, node.X0, node.Z0, node.X1, node.Z1);
            if (toGoal < bestDistance || (toGoal == bestDistance && state.G < bestG))
            {
                bestDistance = toGoal;
                bestG = state.G;
                bestRef = current;
            }

            if (++expanded >= nodeBudget)
            {
                break;
            }

            float px = state.Px;
            float pz = state.Pz;
            float g0 = state.G;
            float cost = costs[node.Area];
            NavTile tile = tiles[current >> NavMeshData.NodeBits];
            NavPortal[] portals = tile.Portals;
            int end = node.PortalStart + node.PortalCount;
            for (int p = node.PortalStart; p < end; p++)
            {
                ref NavPortal portal = ref portals[p];
                int target = portal.Target;
                int targetArea = data.Node(target).Area;
                if ((areaMask & (1 << targetArea)) == 0)
                {
                    continue;
                }

                // Enter the neighbour at the point of the shared edge nearest to where this node was entered.
                float qx = Math.Clamp(px, portal.Ax, portal.Bx);
                float qz = Math.Clamp(pz, portal.Az, portal.Bz);
                float g = g0 + (Distance(px, pz, qx, qz) * cost);
                Relax(target, targetArea, goalRef, goal, costs, heuristicScale, current, p, g, qx, qz);
            }

            for (int e = node.OffMeshHead; e >= 0; e = data.OffMeshNext[e])
            {
                NavOffMeshLink link = data.Links[e >> 1];
                if ((areaMask & (1 << link.Data.Area)) == 0)
                {
                    continue;
                }

                bool isForward = (e & 1) == 0;
                Vector3 from = isForward ? link.StartPosition : link.EndPosition;
                Vector3 to = isForward ? link.EndPosition : link.StartPosition;
                int target = isForward ? link.EndRef : link.StartRef;
                int targetArea = data.Node(target).Area;
                if ((areaMask & (1 << targetArea)) == 0)
                {
                    continue;
                }

                float linkCost = link.Data.CostOverride >= 0f ? link.Data.CostOverride : link.Length * costs[link.Data.Area];
                float g = g0 + (Distance(px, pz, from.X, from.Z) * cost) + linkCost;
                Relax(target, targetArea, goalRef, goal, costs, heuristicScale, current, -2 - e, g, to.X, to.Z);
            }
        }

        LastExpanded = expanded;
        return bestRef;
    }

    private void Relax(int target, int targetArea, int goalRef, Vector3 goal, float[] costs, float heuristicScale, int parent, int via, float g, float qx, float qz)
    {
        ref NavSearchState next = ref State(target);
        bool isNew = next.Stamp != stamp;
        if (!isNew && next.IsClosed)
        {
            return;
        }

        float f;
        if (target == goalRef)
        {
            g += Distance(qx, qz, goal.X, goal.Z) * costs[targetArea];
            f = g;
        }
        else
        {
            f = g + (Distance(qx, qz, goal.X, goal.Z) * heuristicScale);
        }

        if (!isNew && g >= next.G)
        {
            return;
        }

        next.G = g;
        next.F = f;
        next.Px = qx;
        next.Pz = qz;
        next.Parent = parent;
        next.Via = via;
        if (isNew)
        {
            next.Stamp = stamp;
            next.IsClosed = false;
            Push(target);
        }
        else
        {
            SiftUp(next.HeapIndex);
        }
    }

    private int NearestInRegion(Vector3 goal, int region, int areaMask, out Vector3 point)
    {
        // Rings of tiles around the goal until the ring is farther than the best node found.
        int gtx = data.TileCoordinate(goal.X - data.OriginX, data.TilesX);
        int gtz = data.TileCoordinate(goal.Z - data.OriginZ, data.TilesZ);
        float tileSpan = data.TileSize * data.CellSize;
        float best = float.PositiveInfinity;
        int bestRef = -1;
        int limit = Math.Max(data.TilesX, data.TilesZ);
        for (int k = 0; k <= limit; k++)
        {
            if (bestRef >= 0 && (k - 1) * tileSpan > MathF.Sqrt(best))
            {
                break;
            }

            for (int tz = gtz - k; tz <= gtz + k; tz++)
            {
                if (tz < 0 || tz >= data.TilesZ)
                {
                    continue;
                }

                bool isEdgeRow = tz == gtz - k || tz == gtz + k;
                for (int tx = gtx - k; tx <= gtx + k; tx += isEdgeRow ? 1 : Math.Max(1, 2 * k))
                {
                    if (tx < 0 || tx >= data.TilesX)
                    {
                        continue;
                    }

                    NavTile tile = data.Tiles[(tz * data.TilesX) + tx];
                    for (int n = 0; n < tile.NodeCount; n++)
                    {
                        ref NavNode node = ref tile.Nodes[n];
                        if (node.Region != region || (areaMask & (1 << node.Area)) == 0)
                        {
                            continue;
                        }

                        float distance = data.SqrDistanceToRect(goal.X, goal.Z, node.X0, node.Z0, node.X1, node.Z1);
                        if (distance < best)
                        {
                            best = distance;
                            bestRef = (tile.Index << NavMeshData.NodeBits) | n;
                        }
                    }
                }
            }
        }

        point = ClampToNode(bestRef, goal);
        return bestRef;
    }

    private Vector3 ClampToNode(int nodeRef, Vector3 point)
    {
        ref NavNode node = ref data.Node(nodeRef);
        float inset = MathF.Min(0.005f, data.CellSize * 0.1f);
        float x = Math.Clamp(point.X, data.CellToWorldX(node.X0) + inset, data.CellToWorldX(node.X1) - inset);
        float z = Math.Clamp(point.Z, data.CellToWorldZ(node.Z0) + inset, data.CellToWorldZ(node.Z1) - inset);
        return new Vector3(x, data.SampleHeight(x, z), z);
    }

    private void BuildCorridor(int endRef)
    {
        int length = 0;
        for (int r = endRef; r >= 0; r = State(r).Parent)
        {
            length++;
        }

        if (corridor.Length < length)
        {
            int size = Math.Max(length, corridor.Length * 2);
            corridor = new int[size];
            corridorVia = new int[size];
            leftX = new float[size + 2];
            leftZ = new float[size + 2];
            rightX = new float[size + 2];
            rightZ = new float[size + 2];
        }

        int i = length - 1;
        for (int r = endRef; r >= 0; r = State(r).Parent)
        {
            corridor[i] = r;
            corridorVia[i] = i == 0 ? -1 : State(r).Via;
            i--;
        }

        corridorLength = length;
    }

    private void StringPull(Vector3 start, Vector3 goal, NavMeshPath path)
    {
        float segmentX = start.X;
        float segmentZ = start.Z;
        bool isFirst = true;
        portalCount = 0;
        for (int i = 1; i < corridorLength; i++)
        {
            int via = corridorVia[i];
            if (via >= 0)
            {
                ref NavPortal portal = ref data.Tiles[corridor[i - 1] >> NavMeshData.NodeBits].Portals[via];
                AddPortal(portal);
                continue;
            }

            int entry = -2 - via;
            NavOffMeshLink link = data.Links[entry >> 1];
            bool isForward = (entry & 1) == 0;
            Vector3 linkStart = isForward ? link.StartPosition : link.EndPosition;
            Vector3 linkEnd = isForward ? link.EndPosition : link.StartPosition;
            Funnel(segmentX, segmentZ, linkStart.X, linkStart.Z, isFirst, path);
            path.MarkLinkStart(path.CornerCount - 1, link.Data.Area);
            path.AddCorner(linkEnd, -1);
            segmentX = linkEnd.X;
            segmentZ = linkEnd.Z;
            isFirst = false;
            portalCount = 0;
        }

        Funnel(segmentX, segmentZ, goal.X, goal.Z, isFirst, path);
    }

    // The corridor of rectangles can bend a path where nothing is in the way (at the corners of big
    // rectangles); drop every corner the previous kept corner can see past, over the cheapest areas only.
    private void Smooth(NavMeshPath path, int areaMask, float[] costs)
    {
        int count = path.CornerCount;
        if (count <= 2)
        {
            return;
        }

        float cheapest = float.PositiveInfinity;
        for (int a = 0; a < 32; a++)
        {
            if ((areaMask & (1 << a)) != 0)
            {
                cheapest = MathF.Min(cheapest, costs[a]);
            }
        }

        int cheapMask = 0;
        for (int a = 0; a < 32; a++)
        {
            if ((areaMask & (1 << a)) != 0 && costs[a] <= cheapest * 1.0001f)
            {
                cheapMask |= 1 << a;
            }
        }

        Vector3 anchor = path.GetCorner(0);
        int kept = 1;
        for (int k = 1; k < count - 1; k++)
        {
            Vector3 corner = path.GetCorner(k);
            int linkArea = path.LinkAreaAt(k);
            bool isLinkEnd = path.LinkAreaAt(k - 1) >= 0;
            Vector3 next = path.GetCorner(k + 1);
            bool canDrop = linkArea < 0
                && !isLinkEnd
                && IsClearThroughNodes(anchor.X, anchor.Z, next.X, next.Z, cheapMask);
            if (canDrop)
            {
                continue;
            }

            path.SetCorner(kept++, corner, linkArea);
            anchor = corner;
        }

        path.SetCorner(kept++, path.GetCorner(count - 1), path.LinkAreaAt(count - 1));
        path.Truncate(kept);
    }

    /// <summary>
    /// Whether the straight line between two points stays on the mesh, walked rectangle by
    /// rectangle: from the one holding the start, out through the side the line leaves by and
    /// into the neighbour sharing that stretch of edge. Lines along an edge may be refused.
    /// </summary>
    private bool IsClearThroughNodes(float sx, float sz, float ex, float ez, int areaMask)
    {
        if (!data.TryCell(sx, sz, out int cx, out int cz))
        {
            return false;
        }

        int current = data.NodeRefAt(cx, cz);
        if (current < 0)
        {
            return false;
        }

        float dx = ex - sx;
        float dz = ez - sz;
        const float Epsilon = 1e-4f;
        for (int guard = 0; guard < 100000; guard++)
        {
            ref NavNode node = ref data.Node(current);
            if ((areaMask & (1 << node.Area)) == 0)
            {
                return false;
            }

            float minX = data.CellToWorldX(node.X0);
            float maxX = data.CellToWorldX(node.X1);
            float minZ = data.CellToWorldZ(node.Z0);
            float maxZ = data.CellToWorldZ(node.Z1);
            if (ex >= minX - Epsilon && ex <= maxX + Epsilon && ez >= minZ - Epsilon && ez <= maxZ + Epsilon)
            {
                return true;
            }

            // Where the line leaves this rectangle (the start is inside it).
            float tx = dx > 0f ? (maxX - sx) / dx : dx < 0f ? (minX - sx) / dx : float.PositiveInfinity;
            float tz = dz > 0f ? (maxZ - sz) / dz : dz < 0f ? (minZ - sz) / dz : float.PositiveInfinity;
            int side;
            float t;
            if (tx <= tz)
            {
                side = dx > 0f ? 0 : 1;
                t = tx;
            }
            else
            {
                side = dz > 0f ? 2 : 3;
                t = tz;
            }

            float px = sx + (dx * t);
            float pz = sz + (dz * t);
            bool isCorner = MathF.Abs(tx - tz) <= 1e-6f * MathF.Max(1f, t);
            int next = NeighbourThrough(current, side, px, pz, isCorner);
            if (next < 0 && isCorner)
            {
                next = NeighbourThrough(current, dz > 0f ? 2 : 3, px, pz, true);
            }

            if (next < 0 || next == current)
            {
                return false;
            }

            current = next;
        }

        return false;
    }

    // The neighbour across one side of a node whose shared edge holds the point. A corner point
    // must lie strictly inside the edge, since the rectangle beyond a corner may be a diagonal one.
    private int NeighbourThrough(int nodeRef, int side, float px, float pz, bool isCorner)
    {
        ref NavNode node = ref data.Node(nodeRef);
        NavPortal[] portals = data.Tiles[nodeRef >> NavMeshData.NodeBits].Portals;
        int end = node.PortalStart + node.PortalCount;
        float along = side < 2 ? pz : px;
        for (int p = node.PortalStart; p < end; p++)
        {
            ref NavPortal portal = ref portals[p];
            if (portal.Side != side)
            {
                continue;
            }

            float low = side < 2 ? portal.Az : portal.Ax;
            float high = side < 2 ? portal.Bz : portal.Bx;
            bool isInside = isCorner ? along > low + 1e-5f && along < high - 1e-5f : along >= low - 1e-5f && along <= high + 1e-5f;
            if (isInside)
            {
                return portal.Target;
            }
        }

        return -1;
    }

    private void AddPortal(in NavPortal portal)
    {
        int i = portalCount++;
        bool isLeftA = portal.Side == 1 || portal.Side == 2;
        if (isLeftA)
        {
            leftX[i] = portal.Ax;
            leftZ[i] = portal.Az;
            rightX[i] = portal.Bx;
            rightZ[i] = portal.Bz;
        }
        else
        {
            leftX[i] = portal.Bx;
            leftZ[i] = portal.Bz;
            rightX[i] = portal.Ax;
            rightZ[i] = portal.Az;
        }
    }

    // The simple stupid funnel: the corridor's edges are walked with a funnel from the apex; when
    // one side crosses the other, that side's point becomes a corner and the walk restarts there.
    private void Funnel(float sx, float sz, float ex, float ez, bool includeStart, NavMeshPath path)
    {
        // Portals 0..count-1 as collected, plus the end as a point portal.
        int count = portalCount + 1;
        leftX[portalCount] = ex;
        leftZ[portalCount] = ez;
        rightX[portalCount] = ex;
        rightZ[portalCount] = ez;
        if (includeStart)
        {
            path.AddCorner(new Vector3(sx, data.SampleHeight(sx, sz), sz), -1);
        }

        float apexX = sx;
        float apexZ = sz;
        float lx = sx;
        float lz = sz;
        float rx = sx;
        float rz = sz;
        int leftIndex = -1;
        int rightIndex = -1;
        float nudge = MathF.Min(0.1f, data.CellSize * 0.25f);
        for (int i = 0; i < count; i++)
        {
            float plx = leftX[i];
            float plz = leftZ[i];
            float prx = rightX[i];
            float prz = rightZ[i];

            // Right side: tighten when the new right point lies left of (or on) the current right edge.
            if (Cross(apexX, apexZ, rx, rz, prx, prz) >= 0f)
            {
                if ((apexX == rx && apexZ == rz) || (apexX == lx && apexZ == lz) || Cross(apexX, apexZ, lx, lz, prx, prz) < 0f)
                {
                    rx = prx;
                    rz = prz;
                    rightIndex = i;
                }
                else
                {
                    // The right edge crossed the left one: the left point is a corner.
                    AddFunnelCorner(leftIndex, true, lx, lz, nudge, path);
                    apexX = lx;
                    apexZ = lz;
                    rx = lx;
                    rz = lz;
                    i = leftIndex;
                    rightIndex = leftIndex;
                    continue;
                }
            }

            if (Cross(apexX, apexZ, lx, lz, plx, plz) <= 0f)
            {
                if ((apexX == lx && apexZ == lz) || (apexX == rx && apexZ == rz) || Cross(apexX, apexZ, rx, rz, plx, plz) > 0f)
                {
                    lx = plx;
                    lz = plz;
                    leftIndex = i;
                }
                else
                {
                    AddFunnelCorner(rightIndex, false, rx, rz, nudge, path);
                    apexX = rx;
                    apexZ = rz;
                    lx = rx;
                    lz = rz;
                    i = rightIndex;
                    leftIndex = rightIndex;
                    continue;
                }
            }
        }

        if (path.CornerCount == 0 || path.GetCorner(path.CornerCount - 1).X != ex || path.GetCorner(path.CornerCount - 1).Z != ez)
        {
            path.AddCorner(new Vector3(ex, data.SampleHeight(ex, ez), ez), -1);
        }
    }

    private void AddFunnelCorner(int portal, bool isLeft, float x, float z, float nudge, NavMeshPath path)
    {
        // Corners sit on the corner of a blocked cell; move them a little along their edge into the open.
        if (portal >= 0 && portal < portalCount)
        {
            float ox = isLeft ? rightX[portal] : leftX[portal];
            float oz = isLeft ? rightZ[portal] : leftZ[portal];
            float length = Distance(x, z, ox, oz);
            if (length > 1e-6f)
            {
                float step = MathF.Min(nudge, length * 0.5f) / length;
                x += (ox - x) * step;
                z += (oz - z) * step;
            }
        }

        path.AddCorner(new Vector3(x, data.SampleHeight(x, z), z), -1);
    }

    private static float Cross(float ax, float az, float bx, float bz, float cx, float cz)
        => ((bx - ax) * (cz - az)) - ((bz - az) * (cx - ax));

    private static float Distance(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax;
        float dz = bz - az;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private void Push(int nodeRef)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heapCount * 2);
        }

        heap[heapCount] = nodeRef;
        State(nodeRef).HeapIndex = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            State(heap[0]).HeapIndex = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int index)
    {
        int item = heap[index];
        float f = State(item).F;
        while (index > 0)
        {
            int parent = (index - 1) >> 1;
            int parentItem = heap[parent];
            if (State(parentItem).F <= f)
            {
                break;
            }

            heap[index] = parentItem;
            State(parentItem).HeapIndex = index;
            index = parent;
        }

        heap[index] = item;
        State(item).HeapIndex = index;
    }

    private void SiftDown(int index)
    {
        int item = heap[index];
        float f = State(item).F;
        while (true)
        {
            int child = (index * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }

            float childF = State(heap[child]).F;
            if (child + 1 < heapCount)
            {
                float rightF = State(heap[child + 1]).F;
                if (rightF < childF)
                {
                    child++;
                    childF = rightF;
                }
            }

            if (childF >= f)
            {
                break;
            }

            heap[index] = heap[child];
            State(heap[index]).HeapIndex = index;
            index = child;
        }

        heap[index] = item;
        State(item).HeapIndex = index;
    }
}
