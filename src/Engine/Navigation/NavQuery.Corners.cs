using System.Numerics;

namespace Howlwood.Engine.Navigation;

// From a corridor to corners: string pulling through the portals, the funnel and the smoothing pass.
internal sealed partial class NavQuery
{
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
}
