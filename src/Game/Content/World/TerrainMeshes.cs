using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Cuts the terrain into square chunks of faceted, vertex-coloured triangles so each chunk is
/// culled on its own. A chunk comes in levels of detail: level 0 uses every sample, each further
/// level every second sample of the one before. Skirts hanging from the chunk's edges hide the
/// cracks where neighbours of different levels meet.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>Cells along each side of a chunk.</summary>
    public const int ChunkCells = 64;

    public const int LevelCount = 3;

    private const float SkirtDepth = 3f;

    public static int ChunksPerSide(WorldData world) => (world.Cells + ChunkCells - 1) / ChunkCells;

    /// <summary>The world position of chunk (cx, cz)'s corner; its mesh is built relative to it.</summary>
    public static Vector3 ChunkOrigin(WorldData world, int cx, int cz)
        => world.Origin + new Vector3(cx * ChunkCells * world.CellSize, 0f, cz * ChunkCells * world.CellSize);

    public static Mesh BuildChunk(WorldData world, int cx, int cz, int level = 0)
    {
        int step = 1 << Math.Clamp(level, 0, LevelCount - 1);
        int samples = world.Cells + 1;
        int x0 = cx * ChunkCells;
        int z0 = cz * ChunkCells;
        int x1 = Math.Min(world.Cells, x0 + ChunkCells);
        int z1 = Math.Min(world.Cells, z0 + ChunkCells);
        float[] h = world.Heights.Heights;
        Color[] colors = world.SampleColors;
        float cs = world.CellSize;
        var builder = new FacetMeshBuilder((((x1 - x0) * (z1 - z0) * 2) / (step * step)) + (8 * ChunkCells / step));
        Vector3 At(int x, int z) => new((x - x0) * cs, h[(z * samples) + x], (z - z0) * cs);

        for (int z = z0; z < z1; z += step)
        {
            int zn = Math.Min(z1, z + step);
            for (int x = x0; x < x1; x += step)
            {
                int xn = Math.Min(x1, x + step);
                int i00 = (z * samples) + x;
                int i10 = (z * samples) + xn;
                int i01 = (zn * samples) + x;
                int i11 = (zn * samples) + xn;

                // Same diagonal as the collider's cells, (x, z) to (x + 1, z + 1); clockwise seen from above.
                float shadeA = 0.965f + (0.07f * FacetMeshBuilder.Hash(x * 2, z));
                float shadeB = 0.965f + (0.07f * FacetMeshBuilder.Hash((x * 2) + 1, z));
                builder.Triangle(At(x, z), At(x, zn), At(xn, zn), Average(colors[i00], colors[i01], colors[i11], shadeA));
                builder.Triangle(At(x, z), At(xn, zn), At(xn, z), Average(colors[i00], colors[i11], colors[i10], shadeB));
            }
        }

        // Skirts: one strip down from each edge, facing out of the chunk.
        for (int x = x0; x < x1; x += step)
        {
            int xn = Math.Min(x1, x + step);
            AddSkirt(builder, At(x, z0), At(xn, z0), -Vector3.UnitZ, colors[(z0 * samples) + x]);
            AddSkirt(builder, At(x, z1), At(xn, z1), Vector3.UnitZ, colors[(z1 * samples) + x]);
        }

        for (int z = z0; z < z1; z += step)
        {
            int zn = Math.Min(z1, z + step);
            AddSkirt(builder, At(x0, z), At(x0, zn), -Vector3.UnitX, colors[(z * samples) + x0]);
            AddSkirt(builder, At(x1, z), At(x1, zn), Vector3.UnitX, colors[(z * samples) + x1]);
        }

        return builder.ToMesh($"Terrain_{cx}_{cz}_L{level}");
    }

    private static void AddSkirt(FacetMeshBuilder builder, Vector3 a, Vector3 b, Vector3 outward, Color color)
    {
        var down = new Vector3(0f, SkirtDepth, 0f);
        builder.QuadFacing(a, b, b - down, a - down, outward, FacetMeshBuilder.Shade(color, 0.8f));
    }

    private static Color Average(Color a, Color b, Color c, float shade)
    {
        float k = shade / 3f;
        return new Color((a.r + b.r + c.r) * k, (a.g + b.g + c.g) * k, (a.b + b.b + c.b) * k, 1f);
    }
}
