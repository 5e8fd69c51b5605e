/*
 * Turns ground heights, area volumes and obstacle footprints into an area byte and a height per
 * cell. BakeWindow works in scratch arrays over a widened window: it samples the ground, lays
 * volumes over it, marks steep cells, erodes by the agent radius, cuts out obstacles and copies
 * the inner cells to the mesh data. The steps share a per-cell kind, which Erode finally turns
 * into blocked areas, so their order matters. NavTileBuilder also calls BlockFootprint, to carve
 * the mesh's live areas.
 */
namespace Howlwood.Engine.Navigation;

/// <summary>Bakes the build sources into cell areas and surface heights.</summary>
internal static class NavRasterizer
{
    /// <summary>
    /// Ground has to be zero, because SampleGround resets the kinds with Array.Clear.
    /// </summary>
    private const byte KindGround = 0;
    private const byte KindVolume = 1;
    private const byte KindBlocked = 2;
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Bakes the cells [x0, x1) x [z0, z1) into the data's baked areas and heights. The window is
    /// widened by the erosion reach so that blocked cells just outside still erode the inside.
    /// </summary>
    public static void BakeWindow(NavMeshData data, NavMeshBuildSources sources, NavFootprint[] obstacles, int x0, int z0, int x1, int z1, NavBakeScratch scratch)
    {
        NavMeshBuildSettings settings = data.BuildSettings;
        float cs = data.CellSize;
        float radius = settings.AgentRadius;
        // Half a cell matches the threshold in Erode, and the spare cells give the slope test real
        // neighbours around the cells erosion reads. A radius of 0.5 with cells of 0.25 gives
        // ceil(2 + 0.5) + 2 = 5 cells.
        int margin = (int)MathF.Ceiling((radius / cs) + 0.5f) + 2;
        int ex0 = Math.Max(0, x0 - margin);
        int ez0 = Math.Max(0, z0 - margin);
        int ex1 = Math.Min(data.Width, x1 + margin);
        int ez1 = Math.Min(data.Depth, z1 + margin);
        int w = ex1 - ex0;
        int d = ez1 - ez0;
        scratch.Ensure(w * d);
        float[] ground = scratch.Ground;
        float[] nav = scratch.Nav;
        byte[] area = scratch.Area;
        byte[] kind = scratch.Kind;

        SampleGround(data, sources.HeightField, ex0, ez0, w, d, ground, nav, area, kind);
        ApplyVolumes(data, sources.AreaVolumes, ex0, ez0, ex1, ez1, w, ground, nav, area, kind);
        // Runs after the volumes because it judges only cells still marked as ground, and before
        // erosion so that steep cells push the walkable area back too.
        BlockSteepGround(settings, cs, w, d, ground, kind);
        Erode(data, scratch, radius / cs, ex0, ez0, w, d, area, kind);

        // BlockFootprint applies the agent radius itself, so obstacles need no erosion. They are
        // tested against nav, which ApplyVolumes has settled by now.
        for (int i = 0; i < obstacles.Length; i++)
        {
            BlockFootprint(area, nav, null, w, ex0, ez0, data.OriginX, data.OriginZ, cs, ex0, ez0, ex1, ez1, obstacles[i], settings);
        }

        // The margin is left behind: its cells were judged with incomplete surroundings and would
        // spoil good cells around the window.
        for (int z = z0; z < z1; z++)
        {
            int local = ((z - ez0) * w) + (x0 - ex0);
            int global = (z * data.Width) + x0;
            Array.Copy(area, local, data.Areas, global, x1 - x0);
        }

        data.StoreHeights(nav, w, ex0, ez0, x0, z0, x1, z1);
    }

    /// <summary>
    /// Blocks the cells of [x0, x1) x [z0, z1) whose centre lies within the agent radius of the
    /// footprint, where the footprint's height range reaches into the band an agent needs.
    /// The arrays hold a window whose first cell is (arrayX0, arrayZ0) and rows are <paramref name="stride"/> long;
    /// without <paramref name="heights"/> the heights are the mesh's own (<paramref name="mesh"/>, whole-mesh layout).
    /// </summary>
    public static void BlockFootprint(
        byte[] areas,
        float[]? heights,
        NavMeshData? mesh,
        int stride,
        int arrayX0,
        int arrayZ0,
        float originX,
        float originZ,
        float cs,
        int x0,
        int z0,
        int x1,
        int z1,
        in NavFootprint footprint,
        NavMeshBuildSettings settings)
    {
        float radius = settings.AgentRadius;
        float radiusSqr = radius * radius;
        float inverse = 1f / cs;
        // Cell centres sit at (x + 0.5) * cs, so half a cell is taken off before rounding inwards.
        // With origin 0, cells of 0.5 and grown bounds from 1 to 2, the range is ceil(1.5) = 2 to
        // floor(3.5) = 3. Bounds outside the window give an empty range.
        int cx0 = Math.Max(x0, (int)MathF.Ceiling(((footprint.X - footprint.BoundX - radius - originX) * inverse) - 0.5f));
        int cx1 = Math.Min(x1 - 1, (int)MathF.Floor(((footprint.X + footprint.BoundX + radius - originX) * inverse) - 0.5f));
        int cz0 = Math.Max(z0, (int)MathF.Ceiling(((footprint.Z - footprint.BoundZ - radius - originZ) * inverse) - 0.5f));
        int cz1 = Math.Min(z1 - 1, (int)MathF.Floor(((footprint.Z + footprint.BoundZ + radius - originZ) * inverse) - 0.5f));
        float step = settings.StepHeight;
        float agentHeight = settings.AgentHeight;
        for (int z = cz0; z <= cz1; z++)
        {
            float wz = originZ + ((z + 0.5f) * cs);
            int row = (z - arrayZ0) * stride;
            for (int x = cx0; x <= cx1; x++)
            {
                int i = row + (x - arrayX0);
                if (areas[i] == NavMeshData.Blocked)
                {
                    continue;
                }

                float sqr = footprint.SqrDistance(originX + ((x + 0.5f) * cs), wz);
                // With a zero radius the strict comparison could never hold, so a cell then counts
                // only at distance zero.
                bool isNear = radius > 0f ? sqr < radiusSqr : sqr <= 0f;
                if (!isNear)
                {
                    continue;
                }

                // The index i fits the caller's arrays while HeightAt takes mesh cells; a caller
                // that passes no heights must pass the mesh.
                float h = heights != null ? heights[i] : mesh!.HeightAt(x, z);
                // With h = 0, a step of 0.4 and an agent 2 high, a box from 0 to 0.3 is stepped
                // over, one from 0 to 1 blocks, and a beam starting at 2.5 is walked under.
                if (footprint.MaxY > h + step && footprint.MinY < h + agentHeight)
                {
                    areas[i] = NavMeshData.Blocked;
                }
            }
        }
    }

    /// <summary>
    /// Samples at cell centres, or uses 0 without a height field. The ground array stays as sampled
    /// for the slope test, while ApplyVolumes may raise nav.
    /// </summary>
    private static void SampleGround(NavMeshData data, NavMeshHeightField? field, int ex0, int ez0, int w, int d, float[] ground, float[] nav, byte[] area, byte[] kind)
    {
        float cs = data.CellSize;
        for (int lz = 0; lz < d; lz++)
        {
            float wz = data.OriginZ + ((ez0 + lz + 0.5f) * cs);
            int row = lz * w;
            for (int lx = 0; lx < w; lx++)
            {
                float g = field == null ? 0f : field.Sample(data.OriginX + ((ex0 + lx + 0.5f) * cs), wz);
                ground[row + lx] = g;
                nav[row + lx] = g;
            }
        }

        Array.Clear(area, 0, w * d);
        Array.Clear(kind, 0, w * d);
    }

    /// <summary>
    /// Volumes apply in list order and a later one can overwrite an earlier one, so a walkable
    /// volume may reopen cells that a previous volume blocked.
    /// </summary>
    private static void ApplyVolumes(NavMeshData data, List<NavMeshAreaVolume> volumes, int ex0, int ez0, int ex1, int ez1, int w, float[] ground, float[] nav, byte[] area, byte[] kind)
    {
        float cs = data.CellSize;
        float inverse = data.InverseCellSize;
        for (int v = 0; v < volumes.Count; v++)
        {
            NavMeshAreaVolume volume = volumes[v];
            volume.GetBounds(out float minX, out float minZ, out float maxX, out float maxZ);
            int cx0 = Math.Max(ex0, (int)MathF.Ceiling(((minX - data.OriginX) * inverse) - 0.5f));
            int cx1 = Math.Min(ex1 - 1, (int)MathF.Floor(((maxX - data.OriginX) * inverse) - 0.5f));
            int cz0 = Math.Max(ez0, (int)MathF.Ceiling(((minZ - data.OriginZ) * inverse) - 0.5f));
            int cz1 = Math.Min(ez1 - 1, (int)MathF.Floor(((maxZ - data.OriginZ) * inverse) - 0.5f));
            // Area numbers outside 0 to 31 count as blocking, which also keeps the byte cast below
            // from wrapping.
            bool isBlocking = volume.Area == NavMesh.NotWalkableArea || volume.Area < 0 || volume.Area > 31;
            float surface = volume.SurfaceHeight;
            float lowered = surface - volume.SurfaceOffset;
            for (int z = cz0; z <= cz1; z++)
            {
                float wz = data.OriginZ + ((z + 0.5f) * cs);
                for (int x = cx0; x <= cx1; x++)
                {
                    if (!volume.Contains(data.OriginX + ((x + 0.5f) * cs), wz))
                    {
                        continue;
                    }

                    int i = ((z - ez0) * w) + (x - ex0);
                    if (isBlocking)
                    {
                        kind[i] = KindBlocked;
                        continue;
                    }

                    float g = ground[i];
                    if (g >= surface)
                    {
                        continue;
                    }

                    // With surface 2, MaxDepth 1 and SurfaceOffset 0.3, ground at 0.5 lies 1.5
                    // deep and is blocked; ground at 1.4 is walkable at max(1.4, 1.7) = 1.7.
                    if (surface - g > volume.MaxDepth)
                    {
                        kind[i] = KindBlocked;
                        continue;
                    }

                    kind[i] = KindVolume;
                    area[i] = (byte)volume.Area;
                    nav[i] = MathF.Max(g, lowered);
                }
            }
        }
    }

    // Ground steeper than the slope limit, and cells beside a drop higher than a step, are not walkable.
    // Covered cells (water) are flat and skip this.
    private static void BlockSteepGround(NavMeshBuildSettings settings, float cs, int w, int d, float[] ground, byte[] kind)
    {
        // The tangent of the limit is rise over run. The factor 1.0001 keeps a slope right at the
        // limit walkable despite rounding.
        float maxGradient = MathF.Tan(settings.MaxSlope * (MathF.PI / 180f));
        float maxGradientSqr = maxGradient * maxGradient * 1.0001f;
        // Ground at the slope limit rises cs * maxGradient per cell, so a lower ledge limit would
        // reject allowed slopes: cells of 0.5 at 45 degrees rise 0.5, more than a step of 0.3.
        float ledge = MathF.Max(settings.StepHeight, cs * maxGradient) + 1e-4f;
        float inverse = 1f / cs;
        for (int lz = 0; lz < d; lz++)
        {
            int row = lz * w;
            for (int lx = 0; lx < w; lx++)
            {
                int i = row + lx;
                if (kind[i] != KindGround)
                {
                    continue;
                }

                float g = ground[i];
                bool hasLeft = lx > 0;
                bool hasRight = lx < w - 1;
                bool hasDown = lz > 0;
                bool hasUp = lz < d - 1;
                float left = hasLeft ? ground[i - 1] : g;
                float right = hasRight ? ground[i + 1] : g;
                float down = hasDown ? ground[i - w] : g;
                float up = hasUp ? ground[i + w] : g;
                // The span is the distance in cells between the two samples: 2 inside, 1 at a
                // window border. Heights 0 and 1 on either side of a 0.5 cell give 1 * 2 / 2 = 1,
                // a 45 degree slope.
                int spanX = (hasLeft ? 1 : 0) + (hasRight ? 1 : 0);
                int spanZ = (hasDown ? 1 : 0) + (hasUp ? 1 : 0);
                float gx = spanX == 0 ? 0f : (right - left) * inverse / spanX;
                float gz = spanZ == 0 ? 0f : (up - down) * inverse / spanZ;
                // The gradient misses a one-cell spike such as 0, 3, 0, whose sides cancel out, so
                // direct differences are checked too. Neighbours under a volume are exempt there,
                // as their walking height is not the ground below.
                if ((gx * gx) + (gz * gz) > maxGradientSqr
                    || (hasLeft && kind[i - 1] != KindVolume && MathF.Abs(left - g) > ledge)
                    || (hasRight && kind[i + 1] != KindVolume && MathF.Abs(right - g) > ledge)
                    || (hasDown && kind[i - w] != KindVolume && MathF.Abs(down - g) > ledge)
                    || (hasUp && kind[i + w] != KindVolume && MathF.Abs(up - g) > ledge))
                {
                    // Marking in place cannot sway later cells: they ask only whether a neighbour
                    // is KindVolume, which this method never changes.
                    kind[i] = KindBlocked;
                }
            }
        }
    }

    // Two-pass chamfer distance (in cells) to the nearest blocked cell or the edge of the grid; cells
    // whose centre is closer to a blocked cell's square than the agent radius are blocked too.
    private static void Erode(NavMeshData data, NavBakeScratch scratch, float radiusCells, int ex0, int ez0, int w, int d, byte[] area, byte[] kind)
    {
        int n = w * d;
        // Without a radius nothing beyond the blocked cells can be eroded, so the marks go
        // straight to the areas.
        if (radiusCells <= 0f)
        {
            for (int i = 0; i < n; i++)
            {
                if (kind[i] == KindBlocked)
                {
                    area[i] = NavMeshData.Blocked;
                }
            }

            return;
        }

        float[] dist = scratch.Dist;
        for (int lz = 0; lz < d; lz++)
        {
            int z = ez0 + lz;
            bool isEdgeRow = z == 0 || z == data.Depth - 1;
            int row = lz * w;
            for (int lx = 0; lx < w; lx++)
            {
                int x = ex0 + lx;
                float value = kind[row + lx] == KindBlocked ? 0f : float.MaxValue;
                // The map's border acts as if a blocked cell lay one step beyond it. Mesh
                // coordinates are tested because the window's own border may have open ground
                // behind it.
                if (value > 1f && (isEdgeRow || x == 0 || x == data.Width - 1))
                {
                    value = 1f;
                }

                dist[row + lx] = value;
            }
        }

        // The forward pass draws on the left cell and the previous row, already updated in this
        // pass. Adding a step to float.MaxValue leaves it unchanged, so unreached cells stay far
        // away.
        for (int lz = 0; lz < d; lz++)
        {
            int row = lz * w;
            for (int lx = 0; lx < w; lx++)
            {
                int i = row + lx;
                float v = dist[i];
                if (v == 0f)
                {
                    continue;
                }

                if (lx > 0)
                {
                    v = MathF.Min(v, dist[i - 1] + 1f);
                }

                if (lz > 0)
                {
                    v = MathF.Min(v, dist[i - w] + 1f);
                    if (lx > 0)
                    {
                        v = MathF.Min(v, dist[i - w - 1] + Diagonal);
                    }

                    if (lx < w - 1)
                    {
                        v = MathF.Min(v, dist[i - w + 1] + Diagonal);
                    }
                }

                dist[i] = v;
            }
        }

        // The backward pass adds the other four neighbours. A cell two across and one down from a
        // blocked one ends at 1 + 1.41 = 2.41, slightly above the true 2.24.
        for (int lz = d - 1; lz >= 0; lz--)
        {
            int row = lz * w;
            for (int lx = w - 1; lx >= 0; lx--)
            {
                int i = row + lx;
                float v = dist[i];
                if (v == 0f)
                {
                    continue;
                }

                if (lx < w - 1)
                {
                    v = MathF.Min(v, dist[i + 1] + 1f);
                }

                if (lz < d - 1)
                {
                    v = MathF.Min(v, dist[i + w] + 1f);
                    if (lx < w - 1)
                    {
                        v = MathF.Min(v, dist[i + w + 1] + Diagonal);
                    }

                    if (lx > 0)
                    {
                        v = MathF.Min(v, dist[i + w - 1] + Diagonal);
                    }
                }

                dist[i] = v;
            }
        }

        // Distances run between centres, and a blocked square starts half a cell before its
        // centre. A radius of 2 cells gives 2.5, so cells at distance 1 and 2 are blocked and one
        // at 3 stays open.
        float threshold = radiusCells + 0.5f;
        for (int i = 0; i < n; i++)
        {
            if (dist[i] < threshold)
            {
                area[i] = NavMeshData.Blocked;
            }
        }
    }
}
