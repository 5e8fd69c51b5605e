/*
 * Runs a best-first search over the mesh's rectangles and turns the result into a corridor of node
 * refs. Search pops the node with the lowest F and passes its allowed portals and off-mesh links
 * to Relax, which records cost, entry point and parent in the tiles. BuildCorridor follows those
 * parents back from the end node, so it must run before another Search overwrites them.
 * NearestInRegion and ClampToNode supply a substitute goal when the wanted one is out of reach.
 */
using System.Numerics;

namespace Howlwood.Engine.Navigation;

// The A* search over the rectangles, its open heap and the corridor it leaves behind.
internal sealed partial class NavQuery
{
    /// <summary>
    /// A node ref holds the tile index above NodeBits and the node's index in that tile below.
    /// </summary>
    private ref NavSearchState State(int nodeRef) => ref data.Tiles[nodeRef >> NavMeshData.NodeBits].Search[nodeRef & NavMeshData.NodeMask];

    /// <summary>
    /// Returns goalRef once it is popped. When the heap empties or the budget runs out, it returns
    /// the expanded node whose rectangle lies nearest to the goal, so callers compare the result
    /// with goalRef.
    /// </summary>
    private int Search(int startRef, Vector3 start, int goalRef, Vector3 goal, int areaMask, float[] costs, int nodeBudget)
    {
        // A new stamp makes the records of earlier searches count as unvisited without clearing
        // them.
        stamp++;
        heapCount = 0;
        float heuristicScale = float.PositiveInfinity;
        for (int a = 0; a < 32; a++)
        {
            if ((areaMask & (1 << a)) != 0)
            {
                // The cheapest allowed area scales the distance estimate: with costs 1 and 3, a
                // goal 10 units away is estimated at 10 before weighting.
                heuristicScale = MathF.Min(heuristicScale, costs[a]);
            }
        }

        if (!float.IsFinite(heuristicScale) || heuristicScale < 0f)
        {
            // An empty mask leaves the scale infinite; zero orders the heap by G alone.
            heuristicScale = 0f;
        }

        float weight = NavMesh.HeuristicWeight;
        // A weight above 1 draws the search toward the goal but may miss the cheapest path;
        // smaller or non-finite weights count as 1.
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

            // The node counts before its neighbours are looked at, so a budget of 1 ends at the
            // start.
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

            // Entries are chained through OffMeshNext; entry e belongs to link e >> 1, and an odd
            // e travels it from end to start.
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

                // An override of zero or more is the link's whole price whatever its length; a
                // negative one means length times area cost.
                float linkCost = link.Data.CostOverride >= 0f ? link.Data.CostOverride : link.Length * costs[link.Data.Area];
                float g = g0 + (Distance(px, pz, from.X, from.Z) * cost) + linkCost;
                // The shift by -2 keeps links apart from portal indices and the start's -1: entry
                // 5 is stored as -7, which StringPull decodes back to 5.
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
            // The last stretch inside the goal node is known, so its real cost replaces the
            // estimate and F holds the full price of the path by this route.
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

    /// <summary>
    /// The region must hold at least one node the mask allows, because the result goes straight to
    /// ClampToNode; CalculatePath passes the start node's own region.
    /// </summary>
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
            // Ring k is at least k - 1 whole tiles away, and best is squared: with 16-unit tiles
            // and a nearest node at 10, ring 1 is searched but ring 2 is not.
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
                // The first and last rows visit each column; rows between jump 2k, touching just
                // the ring's two sides.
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
        // The inset keeps the point off the node's edges. At a tenth of a cell or less per side,
        // even a node one cell wide leaves Clamp a valid range.
        float inset = MathF.Min(0.005f, data.CellSize * 0.1f);
        float x = Math.Clamp(point.X, data.CellToWorldX(node.X0) + inset, data.CellToWorldX(node.X1) - inset);
        float z = Math.Clamp(point.Z, data.CellToWorldZ(node.Z0) + inset, data.CellToWorldZ(node.Z1) - inset);
        return new Vector3(x, data.SampleHeight(x, z), z);
    }

    /// <summary>
    /// Needs the parent chain of the latest search. One walk counts the nodes, the second fills
    /// from the back so the corridor reads start to end.
    /// </summary>
    private void BuildCorridor(int endRef)
    {
        int length = 0;
        for (int r = endRef; r >= 0; r = State(r).Parent)
        {
            length++;
        }

        if (corridor.Length < length)
        {
            // Nothing is copied because the buffers are refilled anyway. A corridor of n nodes has
            // at most n - 1 portals, plus the end point Funnel appends.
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

    /// <summary>
    /// The heap must not be empty; Search checks heapCount first. The popped node's HeapIndex goes
    /// stale, but Relax skips closed nodes before reading it.
    /// </summary>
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

    /// <summary>
    /// Shifts larger parents down and writes the item once, at its final slot. Slot 5 has parent 2;
    /// equal F stops the climb.
    /// </summary>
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

    /// <summary>
    /// The smaller child must move up, or it would end below a larger sibling. Slot 2 has children
    /// 5 and 6, and 6 may not exist.
    /// </summary>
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
