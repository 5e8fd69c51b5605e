using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// The colour of every triangle of a square heightfield, two per cell, looked up where a surface
/// is drawn instead of carried by its vertices. So a coarse mesh of the field still shows every
/// cell's colours, and the mesh's vertices can be shared between faces. Each cell (x, z) holds
/// first the triangle on the side of its diagonal from (x, z) to (x + 1, z + 1) where the z part
/// is the larger, then the other one.
/// </summary>
public sealed class FaceColorGrid
{
    public FaceColorGrid(Vector2 origin, float cellSize, int cells)
    {
        if (cells <= 0 || !(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cells), "A face colour grid needs at least one cell of a positive size.");
        }

        Origin = origin;
        CellSize = cellSize;
        Cells = cells;
        Rgba = new byte[cells * cells * 2 * 4];
    }

    /// <summary>The corner of cell (0, 0) on the ground plane (x, z).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along each side.</summary>
    public int Cells { get; }

    /// <summary>Four bytes (red, green, blue, alpha) per triangle, row by row of cells along z; empty once released.</summary>
    public byte[] Rgba { get; private set; }

    /// <summary>Whether the colours were handed to the GPU for good and let go of here (<see cref="ReleasePixels"/>).</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Lets go of the colours once the renderer holds them as a texture of its own for as long as the grid lives.</summary>
    public void ReleasePixels()
    {
        Rgba = Array.Empty<byte>();
        IsReleased = true;
    }

    /// <summary>Sets one triangle's colour; <paramref name="isUpperSide"/> picks the triangle whose z part is the larger.</summary>
    public void Set(int x, int z, bool isUpperSide, Color color)
    {
        int index = (((z * Cells) + x) * 2 + (isUpperSide ? 0 : 1)) * 4;
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        Rgba[index] = r;
        Rgba[index + 1] = g;
        Rgba[index + 2] = b;
        Rgba[index + 3] = a;
    }
}
