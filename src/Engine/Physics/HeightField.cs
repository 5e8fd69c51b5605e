using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A grid of height samples for a <see cref="TerrainCollider"/> (the terrain mesh can be built from
/// the same data). Sample (x, z) lies at (x × CellSizeX, height, z × CellSizeZ) from the grid's
/// corner; every cell is split into two triangles along its diagonal from (x, z) to (x + 1, z + 1).
/// Heights are stored row by row: index = z × ResolutionX + x. Call <see cref="MarkChanged"/> after
/// editing <see cref="Heights"/> in place.
/// </summary>
public sealed class HeightField
{
    /// <summary>Cells per side of the coarse blocks whose height ranges let rays skip empty sky.</summary>
    internal const int BlockSize = 16;

    private float[] blockMin = Array.Empty<float>();
    private float[] blockMax = Array.Empty<float>();

    public HeightField(int resolutionX, int resolutionZ, float cellSizeX, float cellSizeZ)
    {
        ResolutionX = Math.Max(2, resolutionX);
        ResolutionZ = Math.Max(2, resolutionZ);
        CellSizeX = cellSizeX > 0f ? cellSizeX : 1f;
        CellSizeZ = cellSizeZ > 0f ? cellSizeZ : 1f;
        Heights = new float[ResolutionX * ResolutionZ];
        MarkChanged();
    }

    /// <summary>A square grid of <paramref name="resolution"/> × <paramref name="resolution"/> samples.</summary>
    public HeightField(int resolution, float cellSize)
        : this(resolution, resolution, cellSize, cellSize)
    {
    }

    /// <summary>Samples along x (cells + 1).</summary>
    public int ResolutionX { get; }

    /// <summary>Samples along z (cells + 1).</summary>
    public int ResolutionZ { get; }

    public float CellSizeX { get; }

    public float CellSizeZ { get; }

    /// <summary>Height of every sample, row by row; edit in place and call <see cref="MarkChanged"/>.</summary>
    public float[] Heights { get; }

    /// <summary>Width along x and depth along z.</summary>
    public Vector2 Size => new((ResolutionX - 1) * CellSizeX, (ResolutionZ - 1) * CellSizeZ);

    public float MinHeight { get; private set; }

    public float MaxHeight { get; private set; }

    /// <summary>Changes with every <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    internal int CellsX => ResolutionX - 1;

    internal int CellsZ => ResolutionZ - 1;

    internal int BlocksX { get; private set; }

    internal int BlocksZ { get; private set; }

    public float GetHeight(int x, int z)
    {
        x = Math.Clamp(x, 0, ResolutionX - 1);
        z = Math.Clamp(z, 0, ResolutionZ - 1);
        return Heights[(z * ResolutionX) + x];
    }

    /// <summary>Sets one sample; call <see cref="MarkChanged"/> after a batch of edits.</summary>
    public void SetHeight(int x, int z, float height)
    {
        if (x < 0 || z < 0 || x >= ResolutionX || z >= ResolutionZ)
        {
            Log.Error($"Height sample ({x}, {z}) is outside the {ResolutionX}x{ResolutionZ} grid.");
            return;
        }

        Heights[(z * ResolutionX) + x] = height;
    }

    /// <summary>
    /// The surface height at a point given in metres from the grid's corner, on the same triangles
    /// the collider uses; points outside the grid take the nearest edge.
    /// </summary>
    public float SampleHeight(float x, float z)
    {
        float gx = Math.Clamp(x / CellSizeX, 0f, CellsX);
        float gz = Math.Clamp(z / CellSizeZ, 0f, CellsZ);
        int cx = Math.Min((int)gx, CellsX - 1);
        int cz = Math.Min((int)gz, CellsZ - 1);
        float fx = gx - cx;
        float fz = gz - cz;
        float h00 = Heights[(cz * ResolutionX) + cx];
        float h10 = Heights[(cz * ResolutionX) + cx + 1];
        float h01 = Heights[((cz + 1) * ResolutionX) + cx];
        float h11 = Heights[((cz + 1) * ResolutionX) + cx + 1];
        if (fz >= fx)
        {
            return h00 + (fz * (h01 - h00)) + (fx * (h11 - h01));
        }

        return h00 + (fx * (h10 - h00)) + (fz * (h11 - h10));
    }

    /// <summary>The unit surface normal at a point in metres from the grid's corner.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float gx = Math.Clamp(x / CellSizeX, 0f, CellsX);
        float gz = Math.Clamp(z / CellSizeZ, 0f, CellsZ);
        int cx = Math.Min((int)gx, CellsX - 1);
        int cz = Math.Min((int)gz, CellsZ - 1);
        float fx = gx - cx;
        float fz = gz - cz;
        float h00 = Heights[(cz * ResolutionX) + cx];
        float h10 = Heights[(cz * ResolutionX) + cx + 1];
        float h01 = Heights[((cz + 1) * ResolutionX) + cx];
        float h11 = Heights[((cz + 1) * ResolutionX) + cx + 1];
        float slopeX;
        float slopeZ;
        if (fz >= fx)
        {
            slopeX = (h11 - h01) / CellSizeX;
            slopeZ = (h01 - h00) / CellSizeZ;
        }
        else
        {
            slopeX = (h10 - h00) / CellSizeX;
            slopeZ = (h11 - h10) / CellSizeZ;
        }

        return Vector3.Normalize(new Vector3(-slopeX, 1f, -slopeZ));
    }

    /// <summary>Refreshes the height ranges after edits and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        BlocksX = (CellsX + BlockSize - 1) / BlockSize;
        BlocksZ = (CellsZ + BlockSize - 1) / BlockSize;
        if (blockMin.Length != BlocksX * BlocksZ)
        {
            blockMin = new float[BlocksX * BlocksZ];
            blockMax = new float[BlocksX * BlocksZ];
        }

        float min = float.MaxValue;
        float max = float.MinValue;
        for (int bz = 0; bz < BlocksZ; bz++)
        {
            for (int bx = 0; bx < BlocksX; bx++)
            {
                float low = float.MaxValue;
                float high = float.MinValue;
                int x1 = Math.Min((bx + 1) * BlockSize, CellsX);
                int z1 = Math.Min((bz + 1) * BlockSize, CellsZ);
                for (int z = bz * BlockSize; z <= z1; z++)
                {
                    int row = z * ResolutionX;
                    for (int x = bx * BlockSize; x <= x1; x++)
                    {
                        float h = Heights[row + x];
                        low = MathF.Min(low, h);
                        high = MathF.Max(high, h);
                    }
                }

                blockMin[(bz * BlocksX) + bx] = low;
                blockMax[(bz * BlocksX) + bx] = high;
                min = MathF.Min(min, low);
                max = MathF.Max(max, high);
            }
        }

        MinHeight = min;
        MaxHeight = max;
        Version++;
    }

    internal float BlockMin(int bx, int bz) => blockMin[(bz * BlocksX) + bx];

    internal float BlockMax(int bx, int bz) => blockMax[(bz * BlocksX) + bx];

    /// <summary>The four corner heights of cell (x, z): h00, h10, h01, h11.</summary>
    internal void CellCorners(int x, int z, out float h00, out float h10, out float h01, out float h11)
    {
        int i = (z * ResolutionX) + x;
        h00 = Heights[i];
        h10 = Heights[i + 1];
        h01 = Heights[i + ResolutionX];
        h11 = Heights[i + ResolutionX + 1];
    }
}
