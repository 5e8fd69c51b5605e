using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Cuts the terrain into square chunks so each chunk is culled on its own. A chunk is a grid of
/// shared vertices drawn flat-shaded; its colours come from one face colour grid of the whole
/// terrain (two triangles per cell), so every level of detail shows every cell's colours. Level 0
/// uses every sample, each further level every second sample of the one before. Skirts hanging
/// from the chunk's edges hide the cracks where neighbours of different levels meet. All chunks of
/// one size share their triangle lists.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>Cells along each side of a chunk.</summary>
    public const int ChunkCells = 64;

    public const int LevelCount = 5;

    private const float SkirtDepth = 3f;

    private static readonly Dictionary<(int, int), int[]> trianglesByShape = new();

    public static int ChunksPerSide(WorldData world) => (world.Cells + ChunkCells - 1) / ChunkCells;

    /// <summary>The world position of chunk (cx, cz)'s corner; its mesh is built relative to it.</summary>
    public static Vector3 ChunkOrigin(WorldData world, int cx, int cz)
        => world.Origin + new Vector3(cx * ChunkCells * world.CellSize, 0f, cz * ChunkCells * world.CellSize);

    public static int StepOf(int level) => 1 << Math.Clamp(level, 0, LevelCount - 1);

    public static Mesh BuildChunk(WorldData world, int cx, int cz, int level = 0)
    {
        int step = StepOf(level);
        int samples = world.Cells + 1;
        int x0 = cx * ChunkCells;
        int z0 = cz * ChunkCells;
        int x1 = Math.Min(world.Cells, x0 + ChunkCells);
        int z1 = Math.Min(world.Cells, z0 + ChunkCells);
        int nx = Columns(x0, x1, step);
        int nz = Columns(z0, z1, step);
        float[] h = world.Heights.Heights;
        float cs = world.CellSize;
        var vertices = new Vector3[((nx + 1) * (nz + 1)) + (2 * (nx + 1)) + (2 * (nz + 1))];
        int v = 0;
        for (int j = 0; j <= nz; j++)
        {
            int z = Math.Min(z1, z0 + (j * step));
            for (int i = 0; i <= nx; i++)
            {
                int x = Math.Min(x1, x0 + (i * step));
                vertices[v++] = new Vector3((x - x0) * cs, h[(z * samples) + x], (z - z0) * cs);
            }
        }

        // Skirt bottoms: under the near z edge, the far z edge, the near x edge, the far x edge.
        var down = new Vector3(0f, SkirtDepth, 0f);
        int grid = v;
        for (int i = 0; i <= nx; i++)
        {
            vertices[v++] = vertices[i] - down;
        }

        for (int i = 0; i <= nx; i++)
        {
            vertices[v++] = vertices[(nz * (nx + 1)) + i] - down;
        }

        for (int j = 0; j <= nz; j++)
        {
            vertices[v++] = vertices[j * (nx + 1)] - down;
        }

        for (int j = 0; j <= nz; j++)
        {
            vertices[v++] = vertices[(j * (nx + 1)) + nx] - down;
        }

        System.Diagnostics.Debug.Assert(v == vertices.Length && grid == (nx + 1) * (nz + 1), "vertex layout");
        return new Mesh($"Terrain_{cx}_{cz}_L{level}")
        {
            Vertices = vertices,
            Triangles = TrianglesFor(nx, nz),
        };
    }

    /// <summary>
    /// How far (vertically) a chunk's level lies from the full-detail surface at worst: the
    /// geometric error a level of detail is chosen by.
    /// </summary>
    public static float LevelError(WorldData world, int cx, int cz, int level)
    {
        int step = StepOf(level);
        if (step == 1)
        {
            return 0f;
        }

        int samples = world.Cells + 1;
        int x0 = cx * ChunkCells;
        int z0 = cz * ChunkCells;
        int x1 = Math.Min(world.Cells, x0 + ChunkCells);
        int z1 = Math.Min(world.Cells, z0 + ChunkCells);
        float[] h = world.Heights.Heights;
        float worst = 0f;
        for (int z = z0; z < z1; z += step)
        {
            int zn = Math.Min(z1, z + step);
            for (int x = x0; x < x1; x += step)
            {
                int xn = Math.Min(x1, x + step);
                float h00 = h[(z * samples) + x];
                float h10 = h[(z * samples) + xn];
                float h01 = h[(zn * samples) + x];
                float h11 = h[(zn * samples) + xn];
                float sx = xn - x;
                float sz = zn - z;
                for (int j = 0; j <= zn - z; j++)
                {
                    for (int i = 0; i <= xn - x; i++)
                    {
                        float u = i / sx;
                        float w = j / sz;

                        // The coarse cell's two triangles, split along the same diagonal as the fine ones.
                        float coarse = w >= u
                            ? h00 + (w * (h01 - h00)) + (u * (h11 - h01))
                            : h00 + (u * (h10 - h00)) + (w * (h11 - h10));
                        worst = MathF.Max(worst, MathF.Abs(h[((z + j) * samples) + x + i] - coarse));
                    }
                }
            }
        }

        return worst;
    }

    /// <summary>The colour of every terrain triangle: its corners' average, shaded a little per face for the faceted look.</summary>
    public static FaceColorGrid BuildFaceColors(WorldData world)
    {
        int samples = world.Cells + 1;
        var grid = new FaceColorGrid(new Vector2(world.Origin.X, world.Origin.Z), world.CellSize, world.Cells);
        for (int z = 0; z < world.Cells; z++)
        {
            for (int x = 0; x < world.Cells; x++)
            {
                int i00 = (z * samples) + x;
                int i10 = i00 + 1;
                int i01 = i00 + samples;
                int i11 = i01 + 1;
                float shadeA = 0.965f + (0.07f * FacetMeshBuilder.Hash(x * 2, z));
                float shadeB = 0.965f + (0.07f * FacetMeshBuilder.Hash((x * 2) + 1, z));
                grid.Set(x, z, true, Average(world.SampleColor(i00), world.SampleColor(i01), world.SampleColor(i11), shadeA));
                grid.Set(x, z, false, Average(world.SampleColor(i00), world.SampleColor(i11), world.SampleColor(i10), shadeB));
            }
        }

        return grid;
    }

    private static int Columns(int from, int to, int step) => (to - from + step - 1) / step;

    /// <summary>The triangle list of an nx by nz grid with its skirts, made once per shape.</summary>
    private static int[] TrianglesFor(int nx, int nz)
    {
        lock (trianglesByShape)
        {
            if (!trianglesByShape.TryGetValue((nx, nz), out int[]? triangles))
            {
                triangles = MakeTriangles(nx, nz);
                trianglesByShape.Add((nx, nz), triangles);
            }

            return triangles;
        }
    }

    private static int[] MakeTriangles(int nx, int nz)
    {
        var t = new int[(nx * nz * 6) + (2 * nx * 6) + (2 * nz * 6)];
        int k = 0;
        int row = nx + 1;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int v00 = (j * row) + i;
                int v10 = v00 + 1;
                int v01 = v00 + row;
                int v11 = v01 + 1;

                // Same diagonal as the collider's cells, (x, z) to (x + 1, z + 1); clockwise seen from above.
                k = Put(t, k, v00, v01, v11);
                k = Put(t, k, v00, v11, v10);
            }
        }

        int grid = row * (nz + 1);
        int nearZ = grid;
        int farZ = nearZ + row;
        int nearX = farZ + row;
        int farX = nearX + (nz + 1);

        // Each skirt faces out of the chunk: a top edge a-b and the bottoms under them.
        for (int i = 0; i < nx; i++)
        {
            k = Skirt(t, k, i, i + 1, nearZ + i, nearZ + i + 1, false);
            k = Skirt(t, k, (nz * row) + i, (nz * row) + i + 1, farZ + i, farZ + i + 1, true);
        }

        for (int j = 0; j < nz; j++)
        {
            k = Skirt(t, k, j * row, (j + 1) * row, nearX + j, nearX + j + 1, true);
            k = Skirt(t, k, (j * row) + nx, ((j + 1) * row) + nx, farX + j, farX + j + 1, false);
        }

        return t;
    }

    /// <summary>A skirt quad; <paramref name="isReversed"/> turns it round to face the other way.</summary>
    private static int Skirt(int[] t, int k, int a, int b, int aBottom, int bBottom, bool isReversed)
    {
        if (isReversed)
        {
            k = Put(t, k, a, bBottom, b);
            return Put(t, k, a, aBottom, bBottom);
        }

        k = Put(t, k, a, b, bBottom);
        return Put(t, k, a, bBottom, aBottom);
    }

    private static int Put(int[] t, int k, int a, int b, int c)
    {
        t[k] = a;
        t[k + 1] = b;
        t[k + 2] = c;
        return k + 3;
    }

    private static Color Average(Color a, Color b, Color c, float shade)
    {
        float k = shade / 3f;
        return new Color((a.r + b.r + c.r) * k, (a.g + b.g + c.g) * k, (a.b + b.b + c.b) * k, 1f);
    }
}
