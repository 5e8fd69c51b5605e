using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

/// <summary>Bakes navigation meshes from build sources, whole or a region at a time.</summary>
public static class NavMeshBuilder
{
    private const long MaxCells = 256L * 1024 * 1024;

    /// <summary>
    /// Bakes the rectangle of <paramref name="worldBounds"/> (x and z; y is ignored). Rows of tiles
    /// are baked on worker threads, so a height field's sampling function must be safe to call from
    /// several threads at once. Returns null, with a logged error, for an empty or oversized rectangle.
    /// </summary>
    public static NavMeshData? Build(NavMeshBuildSettings settings, NavMeshBuildSources sources, Bounds worldBounds)
    {
        NavMeshBuildSettings clean = settings.Sanitized();
        Vector3 min = worldBounds.Min;
        Vector3 max = worldBounds.Max;
        float cs = clean.CellSize;
        int width = (int)MathF.Ceiling((max.X - min.X) / cs);
        int depth = (int)MathF.Ceiling((max.Z - min.Z) / cs);
        if (width < 1 || depth < 1 || (long)width * depth > MaxCells)
        {
            Log.Error($"Navigation bake refused: {width} x {depth} cells.");
            return null;
        }

        var data = new NavMeshData(clean, min.X, min.Z, width, depth);
        NavFootprint[] footprints = ToFootprints(sources.Obstacles);
        int tileSize = data.TileSize;
        Parallel.For(
            0,
            data.TilesZ,
            static () => new NavBakeScratch(),
            (tz, _, scratch) =>
            {
                NavRasterizer.BakeWindow(data, sources, footprints, 0, tz * tileSize, width, Math.Min((tz + 1) * tileSize, depth), scratch);
                return scratch;
            },
            static _ => { });
        Finish(data, sources.Links);
        return data;
    }

    /// <summary>What the bake makes once the rasters are filled: tiles, portals, links, regions, bounds.</summary>
    internal static void Finish(NavMeshData data, List<NavMeshLinkData> links)
    {
        Parallel.For(0, data.TileCount, t =>
        {
            NavTileBuilder.ApplyCarving(data, data.Tiles[t], ReadOnlySpan<NavFootprint>.Empty);
            NavTileBuilder.MergeTile(data, data.Tiles[t]);
        });
        Parallel.For(0, data.TileCount, t =>
        {
            NavTileBuilder.BuildPortals(data, data.Tiles[t]);
            data.Tiles[t].TrimToSize();
        });
        data.AddBakedLinks(links);
        data.ResolveLinks();
        data.ComputeRegions();

        data.HeightRange(out float low, out float high);
        float cs = data.CellSize;
        data.Bounds = Bounds.FromMinMax(new Vector3(data.OriginX, low, data.OriginZ), new Vector3(data.OriginX + (data.Width * cs), high, data.OriginZ + (data.Depth * cs)));
        data.MarkBuilt();
    }

    /// <summary>
    /// Re-bakes the tiles that overlap <paramref name="region"/> (x and z) from the sources, for
    /// terrain or obstacles that changed at run time. Carving footprints stay cut out.
    /// </summary>
    public static void UpdateRegion(NavMeshData data, NavMeshBuildSources sources, Bounds region)
    {
        var tiles = new List<int>();
        Vector3 min = region.Min;
        Vector3 max = region.Max;
        data.CollectTiles(min.X, min.Z, max.X, max.Z, tiles);
        if (tiles.Count == 0)
        {
            return;
        }

        int x0 = int.MaxValue;
        int z0 = int.MaxValue;
        int x1 = 0;
        int z1 = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            NavTile tile = data.Tiles[tiles[i]];
            x0 = Math.Min(x0, tile.X0);
            z0 = Math.Min(z0, tile.Z0);
            x1 = Math.Max(x1, tile.X1);
            z1 = Math.Max(z1, tile.Z1);
        }

        // The window may hold tiles outside the region; baking them again is harmless.
        tiles.Clear();
        for (int tz = z0 / data.TileSize; tz <= (z1 - 1) / data.TileSize; tz++)
        {
            for (int tx = x0 / data.TileSize; tx <= (x1 - 1) / data.TileSize; tx++)
            {
                tiles.Add((tz * data.TilesX) + tx);
            }
        }

        NavFootprint[] footprints = ToFootprints(sources.Obstacles);
        NavRasterizer.BakeWindow(data, sources, footprints, x0, z0, x1, z1, new NavBakeScratch());

        // The window now holds the fresh bake; carving is cut from it again as the tiles rebuild.
        for (int i = 0; i < tiles.Count; i++)
        {
            data.Tiles[tiles[i]].BaseAreas = null;
        }

        data.RebuildTiles(tiles);
    }

    private static NavFootprint[] ToFootprints(List<NavMeshBuildObstacle> obstacles)
    {
        var footprints = new NavFootprint[obstacles.Count];
        for (int i = 0; i < footprints.Length; i++)
        {
            footprints[i] = obstacles[i].ToFootprint();
        }

        return footprints;
    }
}
