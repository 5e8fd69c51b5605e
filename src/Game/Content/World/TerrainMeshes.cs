using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>Cuts the terrain into square chunks of faceted, vertex-coloured triangles so each chunk is culled on its own.</summary>
public static class TerrainMeshes
{
    /// <summary>Cells along each side of a chunk.</summary>
    public const int ChunkCells = 64;

    public static int ChunksPerSide(WorldData world) => (world.Cells + ChunkCells - 1) / ChunkCells;

    /// <summary>The world position of chunk (cx, cz)'s corner; its mesh is built relative to it.</summary>
    public static Vector3 ChunkOrigin(WorldData world, int cx, int cz)
        => world.Origin + new Vector3(cx * ChunkCells * world.CellSize, 0f, cz * ChunkCells * world.CellSize);

    public static Mesh BuildChunk(WorldData world, int cx, int cz)
    {
        int samples = world.Cells + 1;
        int x0 = cx * ChunkCells;
        int z0 = cz * ChunkCells;
        int x1 = Math.Min(world.Cells, x0 + ChunkCells);
        int z1 = Math.Min(world.Cells, z0 + ChunkCells);
        float[] h = world.Heights.Heights;
        Color[] colors = world.SampleColors;
        float cs = world.CellSize;
        var builder = new FacetMeshBuilder((x1 - x0) * (z1 - z0) * 2);
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i00 = (z * samples) + x;
                int i10 = i00 + 1;
                int i01 = i00 + samples;
                int i11 = i01 + 1;
                float lx = (x - x0) * cs;
                float lz = (z - z0) * cs;
                var p00 = new Vector3(lx, h[i00], lz);
                var p10 = new Vector3(lx + cs, h[i10], lz);
                var p01 = new Vector3(lx, h[i01], lz + cs);
                var p11 = new Vector3(lx + cs, h[i11], lz + cs);

                // Same diagonal as the collider's cells, (x, z) to (x + 1, z + 1); clockwise seen from above.
                float shadeA = 0.965f + (0.07f * FacetMeshBuilder.Hash(x * 2, z));
                float shadeB = 0.965f + (0.07f * FacetMeshBuilder.Hash((x * 2) + 1, z));
                builder.Triangle(p00, p01, p11, Average(colors[i00], colors[i01], colors[i11], shadeA));
                builder.Triangle(p00, p11, p10, Average(colors[i00], colors[i11], colors[i10], shadeB));
            }
        }

        return builder.ToMesh($"Terrain_{cx}_{cz}");
    }

    private static Color Average(Color a, Color b, Color c, float shade)
    {
        float k = shade / 3f;
        return new Color((a.r + b.r + c.r) * k, (a.g + b.g + c.g) * k, (a.b + b.b + c.b) * k, 1f);
    }
}
