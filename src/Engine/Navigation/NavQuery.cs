/*
 * Answers path, ray, move and edge queries against one NavMeshData. CalculatePath works in a fixed
 * order: snap both ends, replace a goal in another region, Search, BuildCorridor, StringPull, then
 * Smooth. Raycast and MoveAlongSurface both rest on CastCells, which steps through grid cells
 * rather than rectangles, while FindClosestEdge looks at rings of cells around the point. The
 * heap, corridor and portal buffers are shared by the calls on an instance, so two path queries
 * must not overlap on it.
 */
using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Searches over one mesh: A* through the rectangles, string pulling for the corners, ray casts
/// and edge searches over the cells. Keeps its working buffers so queries allocate nothing once
/// they have grown.
/// </summary>
internal sealed partial class NavQuery
{
    private readonly NavMeshData data;
    /// <summary>
    /// A node's search record counts only while its stamp equals this one; Search raises it before
    /// use, so the first search runs with 1.
    /// </summary>
    private int stamp;
    private int[] heap = new int[256];
    private int heapCount;
    private int[] corridor = new int[128];
    /// <summary>
    /// How corridor[i] was entered: 0 and up is a portal index in the previous node's tile, -1
    /// marks the start, and -2 or less is an off-mesh entry e stored as -2 - e.
    /// </summary>
    private int[] corridorVia = new int[128];
    /// <summary>
    /// Portal ends as seen when walking the corridor. Funnel also writes the end point at index
    /// portalCount, so one slot beyond the portals must exist.
    /// </summary>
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
        // Height is sampled half a cell to each side: a rise of 0.1 over a cell of 0.2 along x
        // gives a slope of 0.5 and the normal (-0.5, 1, 0) before scaling.
        float h = data.CellSize * 0.5f;
        float dx = (data.SampleHeight(x + h, z) - data.SampleHeight(x - h, z)) / (2f * h);
        float dz = (data.SampleHeight(x, z + h) - data.SampleHeight(x, z - h)) / (2f * h);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Fills <paramref name="path"/> and returns whether it has corners.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, float[] costs, int nodeBudget, NavMeshPath path)
    {
        // Resetting first means a failed query leaves an empty Invalid path, not the corners of
        // the previous one.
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
        // Different regions count as unconnected, so the goal moves to the nearest allowed
        // rectangle of the start's region. Searching for the old goal would only spend the budget
        // in vain.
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
            // The search stopped short, on its budget or for want of a way through. Pulling the
            // goal into the node reached makes the corners end inside the corridor.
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
            // A start off the mesh counts as blocked at once: the hit lies at the given point with
            // zero distance.
            hit = new NavMeshHit { Position = from, Hit = true };
            return true;
        }

        // The ray starts at the snapped point, so t and the reported distance are measured from
        // there.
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
        // Backing off along the normal puts the point in the open cell again; exactly on the
        // boundary, the next pass could floor it into the blocked one.
        const float BackOff = 1e-3f;
        float x = start.X;
        float z = start.Z;
        // Two passes allow one slide; a second wall ends the move where it is met.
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
            // A move of (1, 1) that meets a wall across x at t = 0.4 has (0, 0.6) left. A corner
            // normal with both axes set clears both parts.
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
        // Floor also rounds down for points below the origin. The starting cell is not tested,
        // only those entered, so callers must begin on the mesh.
        int x = (int)MathF.Floor(fx);
        int z = (int)MathF.Floor(fz);
        int stepX = cdx > 0f ? 1 : -1;
        int stepZ = cdz > 0f ? 1 : -1;
        // The fraction of the move that crosses one cell: 4 cells along x give 0.25, and from 2.3
        // the first edge, 0.7 cells away, comes at 0.175. An axis without movement stays infinite
        // and is never stepped.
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
                // A zero move also lands here, with both values infinite, and ends the cast
                // without a hit.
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
                // Only closed sides add to the normal, so a move can slide past the open one:
                // stepping (1, 1) with x closed and z open gives (-1, 0, 0).
                normal = new Vector3(isSideXOpen ? 0f : -stepX, 0f, isSideZOpen ? 0f : -stepZ);
                isBlocked = !isSideXOpen || !isSideZOpen || !data.IsWalkable(x, z, areaMask);
                if (isBlocked && normal == Vector3.Zero)
                {
                    // Both sides are open and just the diagonal cell is blocked, so the normal
                    // faces back along both axes.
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
        // Ring k is at least k - 1 cells away: with cells of 0.5 and a best of 0.6, ring 2 (0.5)
        // is still tested and ring 3 (1.0) is not.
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

        // Points from the edge toward the start. When the two practically coincide there is no
        // direction to normalize, and the normal stays zero.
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
        // Clamping yields the nearest point of the blocked cell's square: from (1.2, 0.3), a cell
        // over x 1.5 to 2 and z 0 to 0.5 gives (1.5, 0.3), at distance 0.3.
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
        // A negative area means none was found; shifting by it would set an unrelated bit, so the
        // mask is empty.
        return area < 0 ? 0 : 1 << area;
    }
}
