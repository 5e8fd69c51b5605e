namespace Howlwood.Engine.Navigation;

// Surface heights are kept as 16-bit steps over each tile's own height range: a tile of a few metres
// of relief resolves to a fraction of a millimetre, and a 3072 x 3072 mesh holds 18 MB instead of 36.
public sealed partial class NavMeshData
{
    internal const int HeightLevels = ushort.MaxValue;

    /// <summary>The surface height at the centre of cell (x, z).</summary>
    internal float HeightAt(int x, int z)
    {
        int tile = ((z / TileSize) * TilesX) + (x / TileSize);
        return tileHeightBase[tile] + (HeightCodes[(z * Width) + x] * tileHeightStep[tile]);
    }

    /// <summary>
    /// Stores the heights of the cells [x0, x1) x [z0, z1), read from <paramref name="source"/> whose
    /// first cell is (sourceX0, sourceZ0) and whose rows are <paramref name="stride"/> long. Each tile
    /// touched is fitted again to its range, the cells outside the window keeping their heights.
    /// </summary>
    internal void StoreHeights(float[] source, int stride, int sourceX0, int sourceZ0, int x0, int z0, int x1, int z1)
    {
        for (int tz = z0 / TileSize; tz <= (z1 - 1) / TileSize; tz++)
        {
            for (int tx = x0 / TileSize; tx <= (x1 - 1) / TileSize; tx++)
            {
                StoreTileHeights(Tiles[(tz * TilesX) + tx], source, stride, sourceX0, sourceZ0, x0, z0, x1, z1);
            }
        }
    }

    /// <summary>The lowest and highest surface height of the mesh.</summary>
    internal void HeightRange(out float low, out float high)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (int t = 0; t < Tiles.Length; t++)
        {
            low = MathF.Min(low, tileHeightBase[t]);
            high = MathF.Max(high, tileHeightBase[t] + (HeightLevels * tileHeightStep[t]));
        }
    }

    private void StoreTileHeights(NavTile tile, float[] source, int stride, int sourceX0, int sourceZ0, int x0, int z0, int x1, int z1)
    {
        float oldBase = tileHeightBase[tile.Index];
        float oldStep = tileHeightStep[tile.Index];
        float low = float.PositiveInfinity;
        float high = float.NegativeInfinity;
        for (int z = tile.Z0; z < tile.Z1; z++)
        {
            for (int x = tile.X0; x < tile.X1; x++)
            {
                float h = Height(source, stride, sourceX0, sourceZ0, x0, z0, x1, z1, x, z, oldBase, oldStep);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        }

        if (!float.IsFinite(low) || !float.IsFinite(high))
        {
            low = float.IsFinite(low) ? low : 0f;
            high = low;
        }

        float step = (high - low) / HeightLevels;
        float inverse = step > 0f ? 1f / step : 0f;
        for (int z = tile.Z0; z < tile.Z1; z++)
        {
            for (int x = tile.X0; x < tile.X1; x++)
            {
                float h = Height(source, stride, sourceX0, sourceZ0, x0, z0, x1, z1, x, z, oldBase, oldStep);
                float level = MathF.Round((h - low) * inverse);
                HeightCodes[(z * Width) + x] = (ushort)(level >= HeightLevels ? HeightLevels : level > 0f ? level : 0f);
            }
        }

        tileHeightBase[tile.Index] = low;
        tileHeightStep[tile.Index] = step;
    }

    // A cell's height to store: from the source inside the window, else what the cell holds now.
    private float Height(float[] source, int stride, int sourceX0, int sourceZ0, int x0, int z0, int x1, int z1, int x, int z, float oldBase, float oldStep)
    {
        return x >= x0 && x < x1 && z >= z0 && z < z1
            ? source[((z - sourceZ0) * stride) + (x - sourceX0)]
            : oldBase + (HeightCodes[(z * Width) + x] * oldStep);
    }
}
